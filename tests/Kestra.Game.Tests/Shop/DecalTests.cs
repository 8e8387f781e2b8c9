using Kestra.Engine;
using Kestra.Game.Tests.GUI;

namespace Kestra.Game.Tests.Shop;

public sealed class DecalTests
{
    [Fact]
    public void A_decal_fades_linearly_over_its_duration_and_restarts_on_reset_and_previews_a_chosen_decal()
    {
        using var menus = new MenuWorld();
        K_Decal decal;
        using (menus.World.Enter()) decal = menus.World.Instantiate(GameContent.DecalTemplateName, Vector3.Zero, Quaternion.Identity).GetComponent<K_Decal>()!;
        menus.World.RunFrames(250);   // 5 of its 10 s
        Assert.Equal(0.5f, decal.Alpha, 1);
        menus.World.RunFrames(300);
        Assert.Equal(0f, decal.Alpha, 2);

        using (menus.World.Enter())
        {
            decal.Reset(new Vector3(3, 9, 4));
            Assert.Equal(1f, decal.Alpha);
            Assert.Equal(new Vector3(3, 0, 4), decal.Transform.Position);   // it stays on the floor

            var star = CharacterRoster.Current!.Items.Single(i => i.ResourceName == "stardecal");
            var data = new EventData((object)star);
            data.AddString("SaveStateVariableName", "DecalName");
            Grid.GameManager.CurrentInstance.EventManager.SendEvent(GameEvent.CustomizationOptionChanged, data);
            Assert.Equal("stardecal", decal.GetComponent<Renderer>()!.Material.MainTexture?.Name);
        }
    }
}
