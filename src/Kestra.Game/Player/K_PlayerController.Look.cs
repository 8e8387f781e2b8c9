/*
 * Turns item names into what a player wears: textures, a coloured hair mesh and prop objects.
 * ApplyLook picks one source of names (the enemy, the saved profile or the replicated state), and
 * each source ends in the same Dress, DressHair and WearProp, which cope with missing names. Init
 * asks for the look without props and the level-start listener asks for it with them. Textures and
 * hair may be applied repeatedly, but each successful WearProp call instantiates a further object.
 */
using Kestra.Game.Catalogue;
using Kestra.Game.Generic;
using Kestra.Game.Managers;
using Kestra.Game.Profile;

namespace Kestra.Game.Player;

public partial class K_PlayerController
{
    const string NoProp = "None";

    /// <summary>Textures, hair and (at level start) props: the AI from its enemy's items, a human from the profile.</summary>
    void ApplyLook(bool withProps)
    {
        if (AIControlled) ApplyEnemyLook(_link.MatchOrLocal.EnemyCharacter, withProps);
        else if (_link.Network.OfflineMode) ApplyProfileLook(Grid.SaveStateManager.CurrentSaveState, withProps);
        else ApplyReplicatedLook(withProps);
    }

    void ApplyEnemyLook(K_EnemyCharacter? enemy, bool withProps)
    {
        if (enemy is null) return;
        Dress(enemy.Shirt?.ResourceName, enemy.Skin?.ResourceName, enemy.Shorts?.ResourceName, enemy.Socks?.ResourceName, enemy.Shoes?.ResourceName);
        DressHair(enemy.Hair?.ResourceName, enemy.HairColor);
        if (!withProps) return;
        WearProp(enemy.Headgear?.ResourceName);
        WearProp(enemy.Prop1?.ResourceName);
        WearProp(enemy.Prop2?.ResourceName);
        WearProp(enemy.Prop3?.ResourceName);
    }

    void ApplyProfileLook(K_GoogleCloud.SaveState profile, bool withProps)
    {
        Dress(profile.PlayerOutfit2, profile.PlayerSkin, profile.PlayerShorts, profile.PlayerSocks, profile.PlayerShoes);
        DressHair(profile.PlayerHaircut, GameUtils.HexToRGB(profile.ColorHex));
        if (!withProps) return;
        WearProps(profile.Prop1, profile.Prop2);
    }

    /// <summary>A human's two props; without a second name neither is worn.</summary>
    void WearProps(string? first, string? second)
    {
        // With ("cap", null) both fields become "None" and nothing is worn; with (null, "cap")
        // only the second prop is.
        prop1 = second is null ? NoProp : first ?? NoProp;
        prop2 = second ?? NoProp;
        if (prop1 != NoProp) WearProp(prop1);
        if (prop2 != NoProp) WearProp(prop2);
    }

    void Dress(string? shirt, string? body, string? shorts, string? socks, string? shoes)
    {
        // Inactive children are searched too, so a model that is switched off still gets its
        // textures.
        var textures = GetComponentInChildren<K_PlayerTextureManager>(includeInactive: true);
        if (textures is null) return;
        Put(textures.Shirt, shirt);
        Put(textures.Body, body);
        Put(textures.Shorts, shorts);
        Put(textures.Socks, socks);
        Put(textures.Shoes, shoes);

        static void Put(K_PlayerTextureManager.PlayerComponent part, string? name)
        {
            // A missing name leaves the part with the texture it already has.
            if (!string.IsNullOrEmpty(name)) part.LoadAndApplyTexture(name);
        }
    }

    Renderer? HairRenderer => Hair?.SceneObject.GetComponent<Renderer>();

    void DressHair(string? haircut, Color colour)
    {
        if (HairRenderer is not { } hair) return;
        if (string.IsNullOrEmpty(haircut))
        {
            // Hidden rather than removed, so a later look with a haircut can show the same
            // renderer again.
            hair.Enabled = false;
            return;
        }
        hair.Enabled = true;
        if (HairMeshFilter is not null) HairMeshFilter.Mesh = PlayerResources.FindMesh(haircut);
        hair.Material.Color = colour;
    }

    void WearProp(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == NoProp) return;
        if (World.Templates.Find(name) is not { } template) { Log.Error($"There is no prop named '{name}'."); return; }
        var made = Instantiate(template, _transform.Position, _transform.Rotation);
        // The object is already in the world here, so it is destroyed rather than left behind
        // unattached.
        if (made.GetComponent<K_PlayerProp>() is not { } prop) { Log.Error($"The prop '{name}' has no prop component."); Destroy(made); return; }
        prop.Attach(DeformationSystem, HairRenderer, PlayerID);
    }

    partial void ApplyReplicatedLook(bool withProps);
}
