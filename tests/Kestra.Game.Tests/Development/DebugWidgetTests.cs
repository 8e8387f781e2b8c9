/*
 * Checks where the debug widgets and scenes may turn up and what the widgets do to the stored
 * preferences. A MenuWorld without settings acts as a shipped build; one opened on a folder
 * holding the DevelopmentBuild setting gets the debug scenes as well. Loads and reads of static
 * managers happen inside World.Enter, while frames and taps are run outside it. Two worlds opened
 * one after the other on the same folder show what survives a restart.
 */
using Kestra.Engine;
using Kestra.Game.Tests.GUI;
using Kestra.Game.Tests.Profile;
using Kestra.Game.Content;
using Kestra.Game.Development;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.Tests.Development;

/// <summary>The debug and test widgets: only development builds hold them, and what the data-changing ones do.</summary>
public sealed class DebugWidgetTests
{
    /// <summary>
    /// The search of the shipped scenes goes by this list alone, so a new debug widget is looked
    /// for only once it is added here.
    /// </summary>
    static readonly Type[] DebugWidgets =
        [typeof(DeletePref), typeof(ArabicTest), typeof(Test_buy), typeof(BallTrigger), typeof(Changebar), typeof(PrintName), typeof(Test_Screen), typeof(TestListener), typeof(K_Whatever)];

    /// <summary>
    /// Grid and Prefs answer for the world that is entered, so the value is read inside the scope
    /// and the scope is left again on return.
    /// </summary>
    static T Read<T>(MenuWorld menus, Func<T> read) { using var _ = menus.World.Enter(); return read(); }

    /// <summary>
    /// Has to be written before a MenuWorld is built on the folder. The value is the string "true",
    /// not a JSON boolean.
    /// </summary>
    static void DevelopmentSettings(string folder) =>
        File.WriteAllText(Path.Combine(folder, "settings.json"), """{"DevelopmentBuild": "true"}""");

    [Fact]
    public void A_shipped_build_has_no_debug_scene_and_no_shipped_scene_holds_a_debug_widget()
    {
        using var menus = new MenuWorld();
        Assert.Null(menus.World.Scenes.Find(GameContent.DebugWidgetsScene));
        Assert.Null(menus.World.Scenes.Find(GameContent.DebugResetScene));
        // Looks only at the objects alive at the moment of the call, so it is called again after
        // each scene change. IsInstanceOfType catches subclasses too.
        void NoDebugWidget(string where)
        {
            foreach (var o in menus.World.Objects)
                foreach (var type in DebugWidgets)
                    Assert.False(o.GetComponents<Component>().Any(type.IsInstanceOfType), $"{type.Name} on '{o.Name}' in {where}");
        }
        NoDebugWidget("the title");
        foreach (var scene in new[] { LevelIndex.Status, LevelIndex.CampaignBrowser, LevelIndex.Challenges })
        {
            using (menus.World.Enter()) SceneManager.LoadScene((int)scene);
            menus.World.RunFrames(3);
            NoDebugWidget(scene.ToString());
            // Going back to the title after each scene also leaves the last round there, where the
            // single-match button is tapped next.
            using (menus.World.Enter()) SceneManager.LoadScene((int)LevelIndex.Title);
            menus.World.RunFrames(3);
        }
        menus.Tap(GameContent.SingleMatchButtonName);
        Assert.Equal((int)LevelIndex.Game, menus.Scene);
        NoDebugWidget("the match");
    }

    [Fact]
    public void Deleting_the_preferences_in_a_shipped_build_keeps_the_gift_markers_so_no_coins_come_again()
    {
        using var folder = new TempFolder();
        double coins;
        // Disposed before the second world opens on the same folder, so that one starts from what
        // this one stored.
        using (var first = new MenuWorld(folder.Path))
        {
            coins = Read(first, () => Grid.SaveStateManager.CurrentSaveState.PlayerCoins);
            Assert.True(coins >= 10000);
            using (first.World.Enter())
            {
                // Set by hand so that there is a second marker to survive the wipe, next to
                // FirstTimePlaying.
                Prefs.SetInt(PrefKeys.BackKeyGift, 1);
                first.World.CreateObject("Wipe").AddComponent<DeletePref>();
            }
            first.World.Step();
            using (first.World.Enter())
            {
                Assert.False(Prefs.HasKey(PrefKeys.Lang));
                Assert.False(Prefs.HasKey(PrefKeys.TutorialSeen));
                Assert.True(Prefs.HasKey(PrefKeys.FirstTimePlaying));
                Assert.True(Prefs.HasKey(PrefKeys.BackKeyGift));
                Prefs.Save();
            }
        }
        using var again = new MenuWorld(folder.Path);
        Assert.Equal(coins, Read(again, () => Grid.SaveStateManager.CurrentSaveState.PlayerCoins));
        // The rest is back at its first-start defaults.
        Assert.Equal(1, Read(again, () => Prefs.GetInt(PrefKeys.Lang)));
    }

    [Fact]
    public void A_development_build_has_the_debug_scenes_and_the_reset_scene_wipes_everything_and_turns_to_arabic()
    {
        using var folder = new TempFolder();
        DevelopmentSettings(folder.Path);
        using var menus = new MenuWorld(folder.Path);
        Assert.NotNull(menus.World.Scenes.Find(GameContent.DebugWidgetsScene));
        using (menus.World.Enter())
        {
            // Gives the wipe something to remove. Here FirstTimePlaying goes as well, while the
            // shipped build keeps it.
            Prefs.SetInt(PrefKeys.HasRated, 1);
            SceneManager.LoadScene(GameContent.DebugResetScene);
        }
        menus.World.RunFrames(3);
        using (menus.World.Enter())
        {
            Assert.False(Prefs.HasKey(PrefKeys.FirstTimePlaying));
            Assert.False(Prefs.HasKey(PrefKeys.HasRated));
            // The fallback is 1, so reading 0 proves that the key was stored again after the wipe.
            Assert.Equal(0, Prefs.GetInt(PrefKeys.Lang, 1));
        }
        menus.Tap(MenuWidgets.BackButtonName);
        Assert.True(menus.World.RunUntil(() => menus.Scene == (int)LevelIndex.Title, 50));
    }

    sealed class Tile : Component
    {
        public int Taps;
        /// <summary>
        /// Tile is private to this class and shares only Component with the widget that calls it,
        /// so the call can find this method only by its name. Renaming it would leave Taps at 0.
        /// </summary>
        public void FindRange_ID() => Taps++;
    }

    [Fact]
    public void The_debug_widgets_scene_runs_and_its_widgets_do_their_small_things()
    {
        using var folder = new TempFolder();
        DevelopmentSettings(folder.Path);
        using var menus = new MenuWorld(folder.Path);
        using (menus.World.Enter()) SceneManager.LoadScene(GameContent.DebugWidgetsScene);
        menus.World.RunFrames(3);
        var tile = menus.Find("TestBuy").Transform.GetChild(3).GetChild(0).SceneObject;
        Tile taps;
        using (menus.World.Enter()) taps = tile.AddComponent<Tile>();
        menus.World.RunFrames(50 * 5);
        // Exactly one call in 250 frames: the widget acts once, not every frame.
        Assert.Equal(1, taps.Taps);
        Assert.True(menus.Logged("HIHIHIHIHIU"));
        Assert.True(menus.Logged("Floor "));
        menus.Tap("PutButton");   // fewer than 42 players: nothing to recolour
        Assert.Equal(0, menus.World.Log.ErrorCount);
    }
}
