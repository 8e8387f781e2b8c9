/*
 * Covers three separate parts of the shop: floor decals, the hair colour wheel and the tab
 * selector. The decal tests step a world by frames and watch its alpha, its texture and the events
 * sent when a player touches it. The colour wheel test follows a colour from the drag to the
 * profile and, after the save button, to the file. The tab test builds its own small object tree
 * instead of opening a menu.
 */
using Kestra.Engine;
using Kestra.Game.Tests.GUI;
using Kestra.Game.Tests.Match;
using Kestra.Game.Campaign;
using Kestra.Game.Content;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Profile;
using Kestra.Game.Shop;

namespace Kestra.Game.Tests.Shop;

public sealed class DecalTests
{
    [Fact]
    public void A_decal_fades_linearly_over_its_duration_and_restarts_on_reset_and_previews_a_chosen_decal()
    {
        using var menus = new MenuWorld();
        K_Decal decal;
        using (menus.World.Enter()) decal = menus.World.Instantiate(GameContent.DecalTemplateName, Vector3.Zero, Quaternion.Identity).GetComponent<K_Decal>()!;
        // 250 frames make 5 s, so a frame is 0.02 s. Halfway through 10 s a linear fade has alpha
        // 0.5; the next 300 frames bring the age to 11 s, past the end, where alpha must rest at
        // 0.
        menus.World.RunFrames(250);   // 5 of its 10 s
        Assert.Equal(0.5f, decal.Alpha, 1);
        menus.World.RunFrames(300);
        Assert.Equal(0f, decal.Alpha, 2);

        using (menus.World.Enter())
        {
            // Reset takes x and z from the given point but puts y at 0, so a height of 9 is
            // dropped. It also starts the fade again at full alpha.
            decal.Reset(new Vector3(3, 9, 4));
            Assert.Equal(1f, decal.Alpha);
            Assert.Equal(new Vector3(3, 0, 4), decal.Transform.Position);   // it stays on the floor

            var star = CharacterRoster.Current!.Items.Single(i => i.ResourceName == "stardecal");
            var data = new EventData((object)star);
            // The event carries the chosen item along with the name of the profile field it
            // belongs to, here DecalName. The decal shows the item's texture without anything
            // being saved.
            data.AddString("SaveStateVariableName", "DecalName");
            Grid.GameManager.CurrentInstance.EventManager.SendEvent(GameEvent.CustomizationOptionChanged, data);
            Assert.Equal("stardecal", decal.GetComponent<Renderer>()!.Material.MainTexture?.Name);
        }
    }

    [Fact]
    public void A_player_running_over_a_decal_pops_a_sprite_of_its_whole_texture()
    {
        using var s = new PitchScene();
        var player = s.Players[1];
        var texture = new Texture("stardecal", 64, 32);
        // The decal starts 12 units away from the player, so that it cannot be touched before its
        // texture is set and both listeners are registered.
        var decal = s.World.Instantiate(GameContent.DecalTemplateName, player.Transform.Position + new Vector3(0, 0, 12), Quaternion.Identity).GetComponent<K_Decal>()!;
        decal.SetTexture(texture);
        var pops = new List<DecalPopped>();
        var bagged = new List<object?>();
        // The pop is announced twice, as a typed DecalPopped message and as an untyped GameEvent,
        // and both are recorded.
        s.Bus.Listen(ShopEvents.DecalPop, pops.Add);
        s.Bus.RegisterListener(GameEvent.DecalPop, d => bagged.Add(d.GetGeneric()));

        // Moving the decal under the player creates the contact; the frames after it let the world
        // notice. Two frames must still give a single pop.
        decal.Transform.Position = player.Transform.Position;
        s.World.RunFrames(2);

        var pop = Assert.Single(pops);
        Assert.Equal(1, pop.PlayerID);
        // The pop-up reads a sprite; the texture itself would leave it blank.
        Assert.Equal(("stardecal", 64, 32, new Vector2(0.5f, 0.5f)), (pop.Picture!.Name, pop.Picture.Width, pop.Picture.Height, pop.Picture.Pivot));
        Assert.Same(texture, pop.Picture.Texture);
        // Both announcements must carry the very same sprite object, not two equal ones.
        Assert.Same(pop.Picture, Assert.Single(bagged));
    }
}

/// <summary>
/// Follows a picked colour through its stages: the wheel's indicator, the profile in memory, then
/// the file. The brightness slider's conversion to a texture row is tested apart.
/// </summary>
public sealed class ColorWheelTests
{
    [Fact]
    public void A_drag_outside_the_wheel_stays_on_its_rim_and_the_colour_reaches_the_profile_but_the_file_only_on_save()
    {
        using var menus = new MenuWorld();
        menus.Tap("CustomizeButton");
        menus.Tap("CustomizationButton");
        menus.Tap("HairColorButton");
        var wheel = menus.Get<K_ColorWheel>("ColorWheel");
        var rect = wheel.GetComponent<RectTransform>()!;
        // The stored colour is noted before the drag, with null read as empty, so that the later
        // comparison shows whether the drag touched the file.
        string stored = SaveStateFile.Load(menus.DataPath).State.ColorHex ?? "";

        using (menus.World.Enter()) wheel.OnDrag(new PointerEventData { Position = rect.ScreenRect.Center + new Vector2(1000, 0) });
        // The drag points 1000 units to the right of the centre. The indicator keeps that
        // direction but stops at the rim, half the width less the margin, with y at 0.
        Assert.Equal(new Vector2(rect.Size.X / 2 - wheel.Margin, 0), wheel.Indicator!.AnchoredPosition);
        var profile = Read(menus);
        Assert.Equal(GameUtils.RGBToHex(wheel.ColorWheelColor), profile.ColorHex);
        // ColorInfo.X keeps the position as a share of the wheel's width, so it does not depend on
        // the screen size. For example, a width of 200 and a margin of 10 would give 90 / 200 =
        // 0.45.
        Assert.Equal((rect.Size.X / 2 - wheel.Margin) / rect.Size.X, profile.ColorInfo.X, 4);
        // The profile already has the new colour here, yet the file must still hold the old one.
        Assert.Equal(stored, SaveStateFile.Load(menus.DataPath).State.ColorHex ?? "");

        menus.Tap("SaveColorButton");
        Assert.Equal(profile.ColorHex, SaveStateFile.Load(menus.DataPath).State.ColorHex);
        Assert.False(menus.IsShown("HairColorPicker"));
    }

    /// <summary>
    /// The slider runs from 0 to 100 and the result is a whole row. At height 64 the full slider
    /// gives row 57, short of the last row 63, and the middle gives 28.
    /// </summary>
    [Theory]
    [InlineData(0, 64, 0)]
    [InlineData(100, 64, 57)]
    [InlineData(50, 64, 28)]
    public void The_brightness_row_follows_the_slider(float slider, int height, int row) => Assert.Equal(row, K_ColorWheel.Row(slider, height));

    static K_GoogleCloud.SaveState Read(MenuWorld menus) { using var _ = menus.World.Enter(); return Grid.SaveStateManager.CurrentSaveState; }
}

public sealed class TabSelectorTests
{
    [Fact]
    public void A_tab_shows_its_page_and_highlight_and_hides_the_others()
    {
        using var world = new World();
        using var _ = world.Enter();
        var root = world.CreateObject("Tabs");
        var selector = root.AddComponent<Shop_Item_Skin>();
        var tabs = new Button[2];
        var pages = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            var tab = world.CreateObject("Tab" + i);
            var highlight = world.CreateObject("Highlight" + i);
            // The highlight must be the tab's first child, since the check below finds it with
            // GetChild(0).
            highlight.Transform.SetParent(tab.Transform, keepWorld: false);
            tab.AddComponent<RectTransform>();
            tabs[i] = tab.AddComponent<Button>();
            pages[i] = world.CreateObject("Page" + i);
            pages[i].AddComponent<RectTransform>();
        }
        var view = world.CreateObject("View").AddComponent<ScrollRect>();
        selector.btns_Item = tabs;
        selector.Panel_Data = pages;
        selector.ViewPort = view;

        // The index is zero-based and picks the button and the page at the same position, so both
        // arrays must be in the same order.
        selector.ClickData(1);

        Assert.Equal([false, true], pages.Select(p => p.ActiveSelf));
        Assert.Equal([false, true], tabs.Select(t => t.Transform.GetChild(0).SceneObject.ActiveSelf));
        // The scroll view must be pointed at the chosen page, or it would go on scrolling a hidden
        // one.
        Assert.Same(pages[1].GetComponent<RectTransform>(), view.Content);
    }
}
