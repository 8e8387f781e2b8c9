using Kestra.Engine;
using Kestra.Game.Challenges;
using Kestra.Game.Menus;
using Kestra.Game.Player;

namespace Kestra.Game.Tests.Campaign;

/// <summary>An enemy's portrait: textures, hair and props, and the props of the last enemy taken off.</summary>
public class PortraitTests
{
    [Fact]
    public void A_portrait_dresses_the_model_wears_the_props_and_changes_them_for_the_next_enemy()
    {
        using var w = new ScreenWorld();
        w.Open(LevelIndex.Challenges);
        var portrait = w.World.FindObjectOfType<K_ChallengeDetailPanel>()!.PortraitGenerator!;
        var hair = portrait.Hair!.SceneObject.GetComponent<MeshRenderer>()!;
        var hairMesh = portrait.Hair.SceneObject.GetComponent<MeshFilter>()!;
        Vector3 rest = portrait.Hair.LocalPosition;

        // Viktor: a crown that hides the hair, and shades.
        var viktor = w.Roster.Find("Viktor")!;
        portrait.PopulatePortrait(viktor);
        Assert.Equal(viktor.Shirt!.ResourceName, portrait.TextureManager!.Shirt.Texture!.Name);
        Assert.Equal(viktor.Skin!.ResourceName, portrait.TextureManager.Body.Texture!.Name);
        Assert.Equal(viktor.Hair!.ResourceName, hairMesh.Mesh!.Name);
        Assert.Equal(viktor.HairColor, hair.Material.Color);
        Assert.Equal(["prop_crown", "prop_shades"], portrait.Props.Where(p => p.Exists()).Select(p => p!.Name.Replace("(Clone)", "")));
        Assert.False(hair.Enabled);
        Assert.Equal("Head", portrait.Props[0]!.Transform.Parent!.SceneObject.Name);
        Assert.Contains(portrait.BackdropTextures, t => t == portrait.Backdrop!.GetComponent<MeshRenderer>()!.Material.MainTexture);

        // Luca: curls set a little higher, shades only; the crown is gone and the hair shows again.
        var luca = w.Roster.Find("Luca")!;
        portrait.PopulatePortrait(luca);
        w.World.Step();
        Assert.Equal(["prop_shades"], portrait.Props.Where(p => p.Exists()).Select(p => p!.Name.Replace("(Clone)", "")));
        Assert.Single(w.World.FindObjectsOfType<K_PlayerProp>(), p => p.Transform.Root == portrait.Transform.Root);
        Assert.True(hair.Enabled);
        Assert.Equal(rest + luca.Hair!.HairOffset, portrait.Hair.LocalPosition);

        // The boss is bald.
        portrait.PopulatePortrait(w.Roster.Genzo);
        Assert.False(hair.Enabled);
        Assert.Null(hairMesh.Mesh);
        Assert.Equal(3, portrait.PortraitCamera!.RenderCount);
        Assert.Empty(w.Errors());
    }
}
