using Kestra.Engine;
using Kestra.Game.Tests.Profile;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Tests.Managers;

public class GameManagerTests
{
    [Fact]
    public void The_first_run_grants_coins_once_and_saves_them()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        for (int run = 0; run < 2; run++)
        {
            using var world = new World(new WorldOptions { DataPath = dir });
            using (world.Enter()) _ = Grid.GameManager;
            world.Step();
            using (world.Enter())
            {
                Assert.Equal(185, Grid.GameManager.MaxTimer);
                Assert.Equal(10000, Grid.SaveStateManager.CurrentSaveState.PlayerCoins);
            }
        }
        Assert.True(File.Exists(Path.Combine(dir, "save.dat")));
    }

    [Fact]
    public void A_client_may_not_open_matches()
    {
        using var world = new World();
        using var _ = world.Enter();
        Assert.Null(Grid.GameManager.GetOrCreateOpenInstance(1, null!));
        Grid.GameManager.SpawnSceneObjects(new K_GameManager.GameInstance(1));
        Assert.True(world.Log.Contains("A client is trying to access active instances!", LogLevel.Error));
        Assert.True(world.Log.Contains("A client is trying to spawn scene objects!", LogLevel.Error));
    }

    [Theory]
    [InlineData(MatchType.Challenge, (int)LevelIndex.Challenges)]
    [InlineData(MatchType.Campaign, (int)LevelIndex.CampaignBrowser)]
    [InlineData(MatchType.SingleMatch, (int)LevelIndex.Title)]
    public void Quitting_returns_to_the_scene_of_the_match_type(MatchType type, int scene)
    {
        using var world = new World();
        for (int i = 0; i <= 9; i++) world.Scenes.Add(i, "s" + i, _ => { });
        world.Boot((int)LevelIndex.Game);
        using var _ = world.Enter();
        var old = Grid.GameManager.CurrentInstance;
        old.MatchType = type;
        Time.Scale = 0;
        Grid.GameManager.QuitGame();
        Assert.Equal(scene, world.ActiveScene!.Index);
        Assert.Equal(1, Time.Scale);
        Assert.NotSame(old, Grid.GameManager.CurrentInstance);
    }

    [Fact]
    public void Quitting_on_the_title_does_nothing()
    {
        using var world = new World();
        world.Scenes.Add((int)LevelIndex.Title, "title", _ => { });
        world.Boot((int)LevelIndex.Title);
        using var _ = world.Enter();
        var current = Grid.GameManager.CurrentInstance;
        Time.Scale = 0;
        Grid.GameManager.QuitGame();
        Assert.Same(current, Grid.GameManager.CurrentInstance);
        Assert.Equal(0, Time.Scale);
    }

    [Fact]
    public void The_stick_style_setting()
    {
        using var world = new World();
        using var _ = world.Enter();
        Grid.GameManager.SetAnalogStyle(isStatic: false);
        Assert.True(Grid.GameManager.DynamicAnalog);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.AnalogStyle, 5));
        Grid.GameManager.SetSoundEnabled(false);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.SoundsEnabled, 5));
        Assert.True(Grid.GameManager.SoundsEnabled);
    }
}
