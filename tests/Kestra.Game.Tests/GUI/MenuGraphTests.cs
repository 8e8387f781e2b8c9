using Kestra.Engine;

namespace Kestra.Game.Tests.GUI;

/// <summary>Where each title button leads, and back again.</summary>
public sealed class MenuGraphTests
{
    [Theory]
    [InlineData("TrainingButton", LevelIndex.Training)]
    [InlineData("ShopButton", LevelIndex.Shop)]
    public void A_button_to_a_screen_not_built_yet_says_so_and_stays_on_the_title(string button, LevelIndex scene)
    {
        using var menus = new MenuWorld();
        Assert.Null(menus.World.Scenes.Find((int)scene));   // when it is built, this case moves to the next test
        menus.Tap(button);
        Assert.Equal((int)LevelIndex.Title, menus.Scene);
        Assert.True(menus.Logged($"The {scene} screen is not built yet."));
        Assert.True(menus.IsShown(GameContent.SingleMatchButtonName));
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

    [Theory]
    [InlineData("StatusButton")]
    [InlineData("CustomizeButton")]
    public void Status_and_customisation_open_the_status_scene_and_its_back_button_returns_to_the_title(string button)
    {
        using var menus = new MenuWorld();
        menus.Tap(button);
        Assert.Equal((int)LevelIndex.Status, menus.Scene);
        menus.Tap(MenuWidgets.BackButtonName);
        Assert.Equal((int)LevelIndex.Title, menus.Scene);
        Assert.True(menus.IsShown(GameContent.SingleMatchButtonName));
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
        menus.World.Step();
        Assert.False(backable.IsShown);
        Assert.False(menus.IsShown(GameContent.SettingsPanelName));
        Assert.True(menus.IsShown(GameContent.MainMenuName));

        menus.Tap("SettingsButton");
        menus.Tap(MenuWidgets.BackButtonName);
        Assert.True(menus.IsShown(GameContent.MainMenuName));
        Assert.False(backable.IsShown);
    }

    [Fact]
    public void The_wheel_is_not_built_yet_and_the_title_stays()
    {
        using var menus = new MenuWorld();
        menus.Tap("WheelButton");
        Assert.True(menus.Logged("The prize wheel is not built yet."));
        Assert.True(menus.IsShown(GameContent.MainMenuName));
    }

    [Theory]
    [InlineData(GameContent.SingleMatchButtonName, true)]
    [InlineData("OnlineMatchButton", false)]
    public void The_match_buttons_start_a_fresh_single_match_on_the_device_or_through_the_server(string button, bool offline)
    {
        using var menus = new MenuWorld();
        menus.Tap(button);
        using var _ = menus.World.Enter();
        var match = Grid.GameManager.CurrentInstance;
        Assert.Equal(MatchType.SingleMatch, match.MatchType);
        Assert.Equal(offline, Grid.NetworkManager.OfflineMode);
        if (offline) Assert.Equal((int)LevelIndex.Game, menus.Scene);
        else Grid.NetworkManager.Shutdown();
    }
}
