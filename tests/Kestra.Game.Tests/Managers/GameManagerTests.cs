/*
 * Tests the game manager across whole worlds and scene changes: the coins of a first run, what a
 * client is refused, quitting a match, and the stored settings. The quit tests register scenes
 * with little or no content, so a load runs without the game's content and its effect on
 * CurrentInstance and Time.Scale can be seen. AssertSameState compares two matches by reflection,
 * so a field added to the match later is covered as well.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Profile;
using Kestra.Game.Generic.Events;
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
        // Both runs use one folder. If the second granted the coins again, it would show 20000.
        for (int run = 0; run < 2; run++)
        {
            using var world = new World(new WorldOptions { DataPath = dir });
            // Reading the property is what creates the manager; the value itself is not needed.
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
        // Registers an empty scene for each index from 0 to 9, so whichever one the quit chooses
        // can be loaded.
        for (int i = 0; i <= 9; i++) world.Scenes.Add(i, "s" + i, _ => { });
        world.Boot((int)LevelIndex.Game);
        using var _ = world.Enter();
        var old = Grid.GameManager.CurrentInstance;
        old.MatchType = type;
        // Stops time as a pause would; the quit has to set it back to 1.
        Time.Scale = 0;
        Grid.GameManager.QuitGame();
        Assert.Equal(scene, world.ActiveScene!.Index);
        Assert.Equal(1, Time.Scale);
        Assert.NotSame(old, Grid.GameManager.CurrentInstance);
    }

    [Fact]
    public void The_way_back_from_an_offline_match_starts_matches_as_fresh_as_new_ones()
    {
        using var world = new World();
        K_GameManager.GameInstance? atQuit = null, freshAtQuit = null;
        for (int i = 0; i <= 9; i++) if (i != (int)LevelIndex.Title) world.Scenes.Add(i, "s" + i, _ => { });
        // The title's build runs between the quit and the title's load: the quit's match is current then.
        world.Scenes.Add((int)LevelIndex.Title, "title", _ =>
        {
            // Both are taken at the same moment of the load, so the current match is compared with
            // one made under the same conditions. Each quit overwrites them.
            atQuit = Grid.GameManager.CurrentInstance;
            freshAtQuit = new K_GameManager.GameInstance(-1);
        });
        world.Boot((int)LevelIndex.Bootstrap);
        using var _ = world.Enter();
        Grid.NetworkManager.OfflineMode = true;
        SceneManager.LoadScene((int)LevelIndex.Game);
        var played = Grid.GameManager.CurrentInstance;
        played.P1Score = 2;
        played.GameIsRunning = true;
        // Score, running flag and listener are three traces that must not reach the next match.
        played.EventManager.Listen(MatchEvents.LevelEnd, () => { });
        // In the second round the played match is the one the first quit left at the title, so
        // Assert.Distinct shows that each quit brings new objects.
        for (int round = 0; round < 2; round++)
        {
            Grid.GameManager.QuitGame();
            var atTitle = Grid.GameManager.CurrentInstance;
            AssertSameState(freshAtQuit!, atQuit!);
            AssertSameState(new K_GameManager.GameInstance(-1), atTitle);
            Assert.Distinct(new object[] { played, atQuit!, atTitle });
            // Another match's load makes the way back's matches again.
            played = atTitle;
            SceneManager.LoadScene((int)LevelIndex.Game);
        }
    }

    // Field by field, through arrays, lists, dictionaries and delegates; the world's objects by identity, and a reference
    // back to the compared match as a reference back to its counterpart.
    static void AssertSameState(object expected, object actual)
    {
        // Maps each expected object to its counterpart, by reference and not by Equals.
        var pairs = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Compare(expected, actual, "match");

        void Compare(object? e, object? a, string path)
        {
            if (e is null || a is null) { Assert.True(e is null && a is null, path); return; }
            var type = e.GetType();
            Assert.True(type == a.GetType(), path);
            // These are compared by value; going through their fields would lead into the
            // runtime's own internals.
            if (type.IsPrimitive || type.IsEnum || e is string || e is Type || e is System.Reflection.MemberInfo) { Assert.True(e.Equals(a), path); return; }
            if (e is EngineObject) { Assert.Same(e, a); return; }
            if (!type.IsValueType)
            {
                // An object met again must pair with the same counterpart as before. The pair is
                // stored before its fields are visited, which also ends the recursion on cycles.
                if (pairs.TryGetValue(e, out var paired)) { Assert.Same(paired, a); return; }
                pairs[e] = a;
                // Only the runtime's shared empty arrays may be one object in both.
                Assert.False(ReferenceEquals(e, a) && e is not Array { Length: 0 }, path + " is shared");
            }
            // Two delegates match when they call the same method and their targets match in turn,
            // so separate closures with equal contents pass.
            if (e is Delegate de && a is Delegate da) { Assert.Equal(de.Method, da.Method); Compare(de.Target, da.Target, path + ".Target"); return; }
            if (e is Array ea && a is Array aa)
            {
                Assert.True(ea.Length == aa.Length, path);
                for (int i = 0; i < ea.Length; i++) Compare(ea.GetValue(i), aa.GetValue(i), $"{path}[{i}]");
                return;
            }
            // Reflection does not return the private fields of base types, so each level is asked
            // for the fields it declares itself.
            for (var t = type; t is not null; t = t.BaseType)
                foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                    Compare(f.GetValue(e), f.GetValue(a), path + "." + f.Name);
        }
    }

    [Fact]
    public void Quitting_on_the_title_does_nothing()
    {
        using var world = new World();
        world.Scenes.Add((int)LevelIndex.Title, "title", _ => { });
        world.Boot((int)LevelIndex.Title);
        using var _ = world.Enter();
        var current = Grid.GameManager.CurrentInstance;
        // Left at 0 on purpose: a quit that did its work would set it to 1, so the last check
        // shows that nothing ran.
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
        // The default of 5 is neither setting, so reading 0 proves that a value was stored.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.AnalogStyle, 5));
        Grid.GameManager.SetSoundEnabled(false);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.SoundsEnabled, 5));
        Assert.True(Grid.GameManager.SoundsEnabled);
    }
}
