/*
 * Dresses the status screen's model from the saved profile and then from each customisation choice
 * sent on the match's bus. Both routes end in Dress, which sends an item by category to a texture
 * part, the hair or a prop slot. OnCreate must run first, because it records the standing position
 * and the hair's rest position that later steps build on. Hair and props share one renderer
 * switch, so the order in which they are applied matters.
 */
using Kestra.Game.Campaign;
using Kestra.Game.Catalogue;
using Kestra.Game.Generic;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Player;
using Kestra.Game.Shop;

namespace Kestra.Game.GUI;

/// <summary>
/// The dressed player model of the status screen: shows the level, takes every customisation choice as it is made,
/// and stays where it stands (only its turn and pose change).
/// </summary>
public sealed class K_StatsPlayer : Component
{
    public K_PlayerTextureManager? TextureManager;
    public Transform? Hair;
    /// <summary>
    /// Entries 0 to 3 belong to the fields Prop1 to Prop4; MountProp indexes them directly, so the
    /// array needs at least four.
    /// </summary>
    public K_PlayerProp?[] _props = new K_PlayerProp?[4];
    public Transform? DeformationSystem;
    public Text? LevelText, LevelTextArabic;
    public K_PlayerDressingBooth? DressingBooth;

    Vector3 _startPosition, _hairRest;
    MeshFilter? _hairMesh;

    public K_PlayerProp? _prop1 => _props[0];
    public K_PlayerProp? _prop2 => _props[1];
    public K_PlayerProp? _prop3 => _props[2];
    public K_PlayerProp? _prop4 => _props[3];

    Renderer? HairRenderer => Hair?.SceneObject.GetComponent<Renderer>();

    protected override void OnCreate()
    {
        _startPosition = Transform.Position;
        _hairMesh = Hair?.SceneObject.GetComponent<MeshFilter>();
        _hairRest = Hair?.LocalPosition ?? Vector3.Zero;
        TextureManager ??= GetComponentInChildren<K_PlayerTextureManager>();
        // Nothing here takes the listener off the bus, so the check drops a choice that arrives
        // after the model is gone.
        Grid.GameManager.CurrentInstance.EventManager.Listen(ShopEvents.CustomizationOptionChanged, choice => { if (this.Exists()) OnCustomizationChanged(choice); });
    }

    protected override void OnStart()
    {
        // Comes before the label check, so a model without a level label is dressed too.
        DressFromProfile();
        if (LevelText is null) return;
        int level = Grid.GameManager.LevelManager?.GetLevel(Grid.SaveStateManager.CurrentSaveState.PlayerExperience) ?? 0;
        string digits = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        LevelText.Content = LocalizationManager.Format("LevelIs", digits);
        // One label speaks either language.
        LevelTextArabic?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Undoes any move made earlier in the frame; rotation is left alone.
    /// </summary>
    protected override void OnLateFrame() => Transform.Position = _startPosition;

    /// <summary>The profile's look fields the model wears, with the catalogue category each names.</summary>
    static readonly (string Field, ItemCategory Category)[] LookFields =
    [
        ("PlayerOutfit", ItemCategory.Outfit), ("PlayerSkin", ItemCategory.Skin), ("PlayerShorts", ItemCategory.Shorts),
        ("PlayerSocks", ItemCategory.Socks), ("PlayerShoes", ItemCategory.Shoes), ("PlayerHaircut", ItemCategory.Haircut),
        ("Prop1", ItemCategory.Prop), ("Prop2", ItemCategory.Prop), ("Prop3", ItemCategory.Prop), ("Prop4", ItemCategory.Prop),
    ];

    /// <summary>
    /// The model wears the saved items from the moment the screen opens, before (and without) the customisation
    /// panel's slots ever running.
    /// </summary>
    void DressFromProfile()
    {
        var profile = Grid.SaveStateManager.CurrentSaveState;
        var items = CharacterRoster.Current?.Items ?? [];
        // The haircut stands before the props in the list, so a prop that hides hair has the last
        // word on the renderer.
        foreach (var (field, category) in LookFields)
        {
            // A field the profile lacks leaves that part as the scene made it.
            if (!profile.TryGetText(field, out var value)) continue;
            string worn = K_CustomizationEntry.Worn(field, value);
            foreach (var item in items)
            {
                // Category and name must both match, and the first such item wins. For Prop2 the
                // category is Prop, and the field name passed on to Dress picks the slot.
                if (item.Category != category || item.ResourceName != worn) continue;
                Dress(item, field);
                break;
            }
        }
    }

    void OnCustomizationChanged(CustomizationChoice choice)
    {
        // The booth is asked even when the choice carries no item.
        if (DressingBooth.Exists()) DressingBooth!.AttemptToShowOff();
        if (choice.Item is not { } item) return;
        Dress(item, choice.SaveStateVariableName);
    }

    void Dress(ShopItemInfo item, string field)
    {
        // Without a texture manager the five texture cases do nothing, but hair and props still
        // change.
        var t = TextureManager;
        switch (item.Category)
        {
            case ItemCategory.Outfit: t?.Shirt.LoadAndApplyTexture(item.ResourceName); break;
            case ItemCategory.Skin: t?.Body.LoadAndApplyTexture(item.ResourceName); break;
            case ItemCategory.Shorts: t?.Shorts.LoadAndApplyTexture(item.ResourceName); break;
            case ItemCategory.Socks: t?.Socks.LoadAndApplyTexture(item.ResourceName); break;
            case ItemCategory.Shoes: t?.Shoes.LoadAndApplyTexture(item.ResourceName); break;
            case ItemCategory.Haircut: DressHair(item); break;
            case ItemCategory.Prop: MountProp(item, field); break;
        }
    }

    void DressHair(ShopItemInfo item)
    {
        if (HairRenderer is not { } hair) return;
        // An empty name means no hair: the renderer goes off, while mesh and position stay as they
        // were.
        if (string.IsNullOrEmpty(item.ResourceName)) { hair.Enabled = false; return; }
        hair.Enabled = true;
        if (_hairMesh is not null) _hairMesh.Mesh = PlayerResources.FindMesh(item.ResourceName);
        // Adds to the recorded rest position, not the current one, so offsets do not pile up: with
        // rest height 1.5, offsets of 0.2 and then 0.1 give 1.7 and then 1.6.
        Hair!.LocalPosition = _hairRest + item.HairOffset;
    }

    void MountProp(ShopItemInfo item, string slotName)
    {
        // A field other than the four prop names gives -1 and changes nothing.
        int slot = slotName switch { "Prop1" => 0, "Prop2" => 1, "Prop3" => 2, "Prop4" => 3, _ => -1 };
        if (slot < 0) return;
        var hair = HairRenderer;
        if (_props[slot].Exists()) _props[slot]!.DetachImmediate(hair, 0, destroy: true);
        // Emptied before the lookup, so an empty or unknown name leaves the slot bare instead of
        // pointing at the destroyed prop.
        _props[slot] = null;
        if (!string.IsNullOrEmpty(item.ResourceName))
        {
            if (World.Templates.Find(item.ResourceName) is not { } template) Log.Error($"There is no prop named '{item.ResourceName}'.");
            else if (Instantiate(template, Transform.Position, Transform.Rotation).GetComponent<K_PlayerProp>() is { } prop)
            {
                prop.Attach(DeformationSystem, hair, 0);
                _props[slot] = prop;
            }
        }
        if (hair is null) return;
        bool hidden = false;
        // Checks the whole set, not just the new prop: taking a hat off slot 0 keeps the hair
        // hidden while a prop in slot 2 still hides it.
        foreach (var p in _props) hidden |= p.Exists() && p!.HidesHair;
        hair.Enabled = !hidden;
    }
}
