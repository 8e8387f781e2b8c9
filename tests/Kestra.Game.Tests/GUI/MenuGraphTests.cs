/*
 * Walks the title menu by tapping its buttons in a MenuWorld and checks which scene or panel comes
 * up and how the player gets back. Screens such as the shop are scenes of their own, so those
 * tests compare scene indexes. Settings and the wheel are panels over the title, so those tests
 * check what is shown instead. The remaining tests cover the two match buttons and the
 * cross-promotion picture.
 */
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.CrossPromotion;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Tests.GUI;

/// <summary>Where each title button leads, and back again.</summary>
public sealed class MenuGraphTests
{
    /// <summary>
    /// The status and customize buttons both lead to the Status scene. The same back button name is
    /// tapped in each scene, so every screen here has to offer one.
    /// </summary>
    [Theory]
    [InlineData("StatusButton", LevelIndex.Status)]
    [InlineData("CustomizeButton", LevelIndex.Status)]
    [InlineData("TrainingButton", LevelIndex.Training)]
    [InlineData("ShopButton", LevelIndex.Shop)]
    public void A_screen_button_opens_its_scene_and_its_back_button_returns_to_the_title(string button, LevelIndex scene)
    {
        using var menus = new MenuWorld();
        menus.Tap(button);
        Assert.Equal((int)scene, menus.Scene);
        menus.Tap(MenuWidgets.BackButtonName);
        Assert.Equal((int)LevelIndex.Title, menus.Scene);
        Assert.True(menus.IsShown(GameContent.SingleMatchButtonName));
        Assert.Equal(0, menus.World.Log.ErrorCount);
    }

    [Theory]
    [InlineData("StatusButton")]
    [InlineData("TrainingButton")]
    [InlineData("ShopButton")]
    [InlineData("CampaignButton")]
    public void The_back_key_leaves_a_screen_for_the_title_once_its_panels_are_closed(string button)
    {
        using var menus = new MenuWorld();
        menus.Tap(button);
        // The scene may take several frames to change, so the test waits for it, up to 100 frames.
        Assert.True(menus.World.RunUntil(() => menus.Scene != (int)LevelIndex.Title, 100));
        // Half a second lets the screen start and open any panel of its own before the test looks
        // for one.
        menus.World.RunFrames(25);
        // The shop's first visit opens its gift panel: the back key closes that first.
        if (menus.IsShown("FirstCoinsPanel"))
        {
            menus.Input.KeyTap(Key.Escape);
            menus.World.RunFrames(5);
            Assert.False(menus.IsShown("FirstCoinsPanel"));
            // One press closes one layer: the panel is gone but the shop is still open, so a
            // second press is needed to leave.
            Assert.Equal((int)LevelIndex.Shop, menus.Scene);
        }
        menus.Input.KeyTap(Key.Escape);
        Assert.True(menus.World.RunUntil(() => menus.Scene == (int)LevelIndex.Title, 100));
        // On the title with no menu open, the back handling quits the game. The press that left
        // the screen must not count again there.
        Assert.False(menus.World.QuitRequested);
        Assert.Equal(0, menus.World.Log.ErrorCount);
    }

    [Fact]
    public void Campaign_opens_the_campaign_screen_and_its_home_button_returns_to_the_title()
    {
        using var menus = new MenuWorld();
        menus.Tap("CampaignButton");
        Assert.True(menus.World.RunUntil(() => menus.Scene == (int)LevelIndex.CampaignBrowser, 100));
        menus.World.RunFrames(25);
        menus.Tap(GameContent.CampaignHomeButtonName);
        Assert.True(menus.World.RunUntil(() => menus.Scene == (int)LevelIndex.Title, 100));
    }

    [Fact]
    public void Settings_opens_over_the_main_menu_and_back_closes_it()
    {
        using var menus = new MenuWorld();
        Assert.False(menus.IsShown(GameContent.SettingsPanelName));
        menus.Tap("SettingsButton");
        Assert.True(menus.IsShown(GameContent.SettingsPanelName));
        Assert.False(menus.IsShown(GameContent.MainMenuName));
        var backable = menus.Get<K_BackableMenu>(GameContent.SettingsPanelName);
        Assert.True(backable.IsShown);

        // The back key's way: the menu's own close button does the closing.
        backable.HideMenu();
        // The panel is checked only after a frame, which gives the close button's work time to
        // take effect.
        menus.World.Step();
        Assert.False(backable.IsShown);
        Assert.False(menus.IsShown(GameContent.SettingsPanelName));
        Assert.True(menus.IsShown(GameContent.MainMenuName));

        // Opening it again shows that closing through HideMenu leaves the panel usable, this time
        // with its back button doing the closing.
        menus.Tap("SettingsButton");
        menus.Tap(MenuWidgets.BackButtonName);
        Assert.True(menus.IsShown(GameContent.MainMenuName));
        Assert.False(backable.IsShown);
    }

    [Fact]
    public void The_wheel_opens_over_the_main_menu_and_back_closes_it()
    {
        using var menus = new MenuWorld();
        menus.Tap("WheelButton");
        Assert.True(menus.IsShown(GameContent.WheelPanelName));
        Assert.False(menus.IsShown(GameContent.MainMenuName));
        menus.Tap(MenuWidgets.BackButtonName);
        Assert.True(menus.IsShown(GameContent.MainMenuName));
    }

    [Theory]
    [InlineData(GameContent.SingleMatchButtonName, true)]
    [InlineData("OnlineMatchButton", false)]
    public void The_match_buttons_start_a_fresh_single_match_on_the_device_or_through_the_server(string button, bool offline)
    {
        using var menus = new MenuWorld();
        menus.Tap(button);
        // Grid is static and answers for the world that has been entered, so the menus' world
        // stays entered until the test ends.
        using var _ = menus.World.Enter();
        var match = Grid.GameManager.CurrentInstance;
        Assert.Equal(MatchType.SingleMatch, match.MatchType);
        Assert.Equal(offline, Grid.NetworkManager.OfflineMode);
        // The offline match is already in its scene after the tap. The online button starts the
        // network, which is shut down here before the world is disposed.
        if (offline) Assert.Equal((int)LevelIndex.Game, menus.Scene);
        else Grid.NetworkManager.Shutdown();
    }

    [Fact]
    public void The_title_promotes_with_its_offline_picture_until_a_list_is_configured()
    {
        using var menus = new MenuWorld();
        var promo = menus.Get<CrossPromoManager>(GameContent.CrossPromoName);
        Assert.Equal("CrossPromoOffline", menus.Get<Image>(GameContent.CrossPromoName).Sprite);
        // There is no address to open, so the tap below must leave the title in place and log
        // nothing at warning level or above.
        Assert.Equal("", promo.gameURL);
        menus.Tap(GameContent.CrossPromoName);
        Assert.Equal((int)LevelIndex.Title, menus.Scene);
        Assert.DoesNotContain(menus.World.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
