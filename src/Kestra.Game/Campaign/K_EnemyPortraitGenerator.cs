using Kestra.Game.Catalogue;
using Kestra.Game.Generic;
using Kestra.Game.Player;

namespace Kestra.Game.Campaign;

/// <summary>Dresses a portrait model as an enemy, puts a backdrop behind it and renders it once.</summary>
public sealed class K_EnemyPortraitGenerator : Component
{
    // The model's props are counted against the hair under an id of their own, apart from the players'.
    const int PortraitPropOwner = -1;

    public K_PlayerTextureManager? TextureManager;
    public Transform? Hair;
    public Transform? DeformationSystem;
    public SceneObject? Backdrop;
    public Texture[] BackdropTextures = [];
    public Camera? PortraitCamera;

    MeshFilter? _hairMesh;
    Vector3 _hairRest;
    readonly K_PlayerProp?[] _props = new K_PlayerProp?[4];

    protected override void OnCreate()
    {
        if (Hair is null) return;
        _hairMesh = Hair.SceneObject.GetComponent<MeshFilter>();
        _hairRest = Hair.LocalPosition;
    }

    Renderer? HairRenderer => Hair?.SceneObject.GetComponent<Renderer>();

    /// <summary>The props worn now: headgear and three more, absent ones empty.</summary>
    public IReadOnlyList<K_PlayerProp?> Props => _props;

    public void PopulatePortrait(K_EnemyCharacter character)
    {
        if (TextureManager is not null)
        {
            Put(TextureManager.Shirt, character.Shirt);
            Put(TextureManager.Body, character.Skin);
            Put(TextureManager.Shorts, character.Shorts);
            Put(TextureManager.Shoes, character.Shoes);
            Put(TextureManager.Socks, character.Socks);
        }
        // The last enemy's props come off first, so the hair they hid shows again before this enemy's hair is set.
        RemoveProps();
        DressHair(character);
        Attach(0, character.Headgear);
        Attach(1, character.Prop1);
        Attach(2, character.Prop2);
        Attach(3, character.Prop3);

        if (Backdrop?.GetComponent<Renderer>() is { } backdrop && BackdropTextures.Length > 0)
            backdrop.Material.MainTexture = BackdropTextures[GameRandom.Shared.Range(0, BackdropTextures.Length)];
        PortraitCamera?.Render();
    }

    static void Put(K_PlayerTextureManager.PlayerComponent part, ShopItemInfo? item)
    {
        if (!string.IsNullOrEmpty(item?.ResourceName)) part.LoadAndApplyTexture(item.ResourceName);
    }

    void DressHair(K_EnemyCharacter character)
    {
        if (Hair is null) return;
        string name = character.Hair?.ResourceName ?? "";
        var mesh = name.Length > 0 ? PlayerResources.FindMesh(name) : null;
        if (name.Length > 0 && mesh is null) Log.Error($"There is no hair mesh named '{name}'.");
        if (_hairMesh is not null) _hairMesh.Mesh = mesh;
        Hair.LocalPosition = _hairRest + (character.Hair?.HairOffset ?? Vector3.Zero);
        if (HairRenderer is { } hair)
        {
            hair.Material.Color = character.HairColor;
            // A bald enemy (the boss) shows no hair at all.
            if (mesh is null) hair.Enabled = false;
        }
    }

    void RemoveProps()
    {
        for (int i = 0; i < _props.Length; i++)
        {
            if (_props[i].Exists()) _props[i]!.DetachImmediate(HairRenderer, PortraitPropOwner, destroy: true);
            _props[i] = null;
        }
        if (HairRenderer is { } hair) hair.Enabled = true;
    }

    void Attach(int slot, ShopItemInfo? item)
    {
        if (string.IsNullOrEmpty(item?.ResourceName)) return;
        if (World.Templates.Find(item.ResourceName) is not { } template) { Log.Error($"There is no prop named '{item.ResourceName}'."); return; }
        var made = Instantiate(template, Transform.Position, Transform.Rotation);
        if (made.GetComponent<K_PlayerProp>() is not { } prop) { Log.Error($"The prop '{item.ResourceName}' has no prop component."); Destroy(made); return; }
        prop.Attach(DeformationSystem, HairRenderer, PortraitPropOwner);
        _props[slot] = prop;
    }
}
