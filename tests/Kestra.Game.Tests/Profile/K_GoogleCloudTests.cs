/*
 * Checks how the save-state manager loads, keeps, changes and saves the player profile, how it
 * reacts to sign-in and disconnect, and what its debug overlay lists. A test first prepares the
 * data folder, the preferences or the services account and only then has the manager made, because
 * loading and the automatic sign-in start during creation. Calls that need a current world are
 * wrapped in World.Enter(), while World.Step and RunFrames let input and sign-in answers take
 * effect. Results are read from the profile in memory, the files on disk, the world's log and the
 * events collected in ManagerWorld.Sent.
 */
using Kestra.Engine;
using System.Numerics;
using Kestra.Services;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Profile;
using SaveState = Kestra.Game.Profile.K_GoogleCloud.SaveState;

namespace Kestra.Game.Tests.Profile;

public sealed class K_GoogleCloudTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a test starts with its own
    /// world and data folder, and Dispose ends both after it.
    /// </summary>
    readonly ManagerWorld _w = new();

    public void Dispose() => _w.Dispose();

    static string TextOf(SaveState state) => SaveStateText.Serialize(state);

    // ---- loading and saving ----

    [Fact]
    public void Creation_loads_the_profile_announces_it_and_keeps_the_manager_across_scenes()
    {
        _w.WriteProfile(new SaveState { PlayerCoins = 123, EnemiesSeen = [4] });

        // The event goes out while the manager is being made, so the listener has to be on the bus
        // first. With a plain Manager() call the event would pass before anything recorded it.
        var manager = _w.ManagerMadeAfterListening(GameEvent.SaveStateLoaded);

        Assert.True(manager.StateLoaded);
        Assert.Equal(123, manager.CurrentSaveState.PlayerCoins);
        Assert.Equal([4], manager.CurrentSaveState.EnemiesSeen);
        Assert.Equal([GameEvent.SaveStateLoaded], _w.Sent);
        Assert.True(manager.SceneObject.KeepAcrossScenes);
    }

    [Fact]
    public void Without_a_file_the_default_profile_stays_nothing_is_sent_and_nothing_is_written()
    {

        var manager = _w.ManagerMadeAfterListening(GameEvent.SaveStateLoaded);

        // StateLoaded turns true although nothing was read, so it is the event, not this flag,
        // that tells whether a stored profile was found.
        Assert.True(manager.StateLoaded);
        Assert.Equal(TextOf(new SaveState()), TextOf(manager.CurrentSaveState));
        Assert.Empty(_w.Sent);
        Assert.False(File.Exists(_w.SavePath));
        Assert.Equal(0, _w.World.Log.ErrorCount);
    }

    [Fact]
    public void A_damaged_file_sends_nothing_is_kept_aside_and_the_next_save_writes_a_whole_profile()
    {
        // The bytes break off right after an opening brace, so they hold no complete JSON object.
        byte[] damaged = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 40, (byte)'{'];
        File.WriteAllBytes(_w.SavePath, damaged);

        var manager = _w.ManagerMadeAfterListening(GameEvent.SaveStateLoaded);

        Assert.True(manager.StateLoaded);
        Assert.Empty(_w.Sent);
        Assert.Equal(TextOf(new SaveState()), TextOf(manager.CurrentSaveState));
        // The damaged file is moved rather than copied: its bytes turn up unchanged under the
        // .bad-1 name and save.dat is gone, which leaves that name free for the next save.
        Assert.Equal(damaged, File.ReadAllBytes(_w.SavePath + ".bad-1"));
        Assert.False(File.Exists(_w.SavePath));
        Assert.True(_w.World.Log.Contains("cannot be read", LogLevel.Error));

        manager.CurrentSaveState.PlayerCoins = 10000;
        using (_w.World.Enter()) manager.Save();
        // Reading through SaveStateFile instead of the manager shows what really is on disk, not
        // what is still in memory.
        using (_w.World.Enter()) Assert.Equal(10000, SaveStateFile.Load(_w.DataPath).State.PlayerCoins);
        Assert.Equal(damaged, File.ReadAllBytes(_w.SavePath + ".bad-1"));
    }

    [Fact]
    public void A_later_load_replaces_the_profile_only_with_a_whole_one()
    {
        var manager = _w.Manager();
        // Listening starts after the manager was made, so Sent holds nothing but what the
        // LoadOffline calls below cause.
        _w.ListenOnCurrentBus(GameEvent.SaveStateLoaded);
        var inMemory = manager.CurrentSaveState;
        inMemory.PlayerCoins = 500;

        File.WriteAllBytes(_w.SavePath, [1, 2, 3]);
        using (_w.World.Enter()) manager.LoadOffline();
        // Assert.Same compares references: a failed load must leave the very object in use, with
        // its 500 unsaved coins, and not swap in a default profile.
        Assert.Same(inMemory, manager.CurrentSaveState);
        Assert.Empty(_w.Sent);

        _w.WriteProfile(new SaveState { PlayerCoins = 42 });
        using (_w.World.Enter()) manager.LoadOffline();
        Assert.Equal(42, manager.CurrentSaveState.PlayerCoins);
        Assert.Equal([GameEvent.SaveStateLoaded], _w.Sent);
    }

    [Fact]
    public void Every_save_writes_the_whole_profile_that_the_next_run_reads()
    {
        var manager = _w.Manager();
        var state = manager.CurrentSaveState;
        state.PlayerCoins = 10000;
        state.UnlockedItems.Add(7);
        using (_w.World.Enter())
        {
            // Save stores 10000 coins and SaveOffline then stores 11000. The second write keeps
            // the first file as save.dat.prev, hence the two names expected below.
            manager.Save();
            state.PlayerCoins += 1000;
            manager.SaveOffline();
        }

        Assert.Equal(["save.dat", "save.dat.prev"], Directory.GetFiles(_w.DataPath, "save*").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // A second world on the same folder plays the part of the next run. Its manager has to
        // read the later of the two saves, the one with 11000 coins and item 7.
        using var next = new World(new WorldOptions { DataPath = _w.DataPath });
        using (next.Enter()) Assert.Equal(TextOf(state), TextOf(Grid.SaveStateManager.CurrentSaveState));
    }

    [Fact]
    public void The_first_run_grant_and_the_back_key_gift_reach_the_file_at_once()
    {
        _w.Manager();
        // The first frame grants 10000 coins and saves them; the test itself never calls Save.
        _w.World.Step();
        using (_w.World.Enter()) Assert.Equal(10000, SaveStateFile.Load(_w.DataPath).State.PlayerCoins);

        // The Escape tap adds 1000 coins to the 10000 already granted, and the sum of 11000 must
        // be on disk within two frames.
        new ScriptedInput(_w.World).KeyTap(Key.Escape);
        _w.World.RunFrames(2);
        using (_w.World.Enter()) Assert.Equal(11000, SaveStateFile.Load(_w.DataPath).State.PlayerCoins);
    }

    [Fact]
    public void The_profile_can_be_replaced_and_is_made_again_when_cleared()
    {
        var manager = _w.Manager();
        var mine = new SaveState { GamesPlayed = 3 };
        manager.CurrentSaveState = mine;
        Assert.Same(mine, manager.CurrentSaveState);

        // Assigning null does not leave the manager without a profile: the next read of the
        // property gives a default one, so readers never meet null here.
        manager.CurrentSaveState = null!;
        Assert.Equal(TextOf(new SaveState()), TextOf(manager.CurrentSaveState));
    }

    // ---- profile rules ----

    [Fact]
    public void Unlocking_an_item_twice_keeps_one_entry_and_does_not_save()
    {
        var manager = _w.Manager();

        // The list keeps the order of unlocking, so 7 stands before 3, and the repeated 7 changes
        // nothing. UnlockItem works in memory alone, so an unlock reaches the disk with a later
        // save.
        manager.UnlockItem(7);
        manager.UnlockItem(7);
        manager.UnlockItem(3);

        Assert.Equal([7, 3], manager.CurrentSaveState.UnlockedItems);
        Assert.True(manager.IsUnlocked(3));
        Assert.False(manager.IsUnlocked(4));
        Assert.False(File.Exists(_w.SavePath));
    }

    [Fact]
    public void Unlocking_an_enemy_adds_one_row_with_a_drawn_challenge_and_saves()
    {
        var manager = _w.Manager();
        // Two draws are scripted but one is used: the first unlock takes 1, which gives challenge
        // 7, and the repeated unlock returns without drawing. The 0 is therefore still waiting at
        // the end.
        _w.World.Random.Script(1f, 0f);

        using (_w.World.Enter())
        {
            manager.UnlockEnemy(5);
            manager.UnlockEnemy(5);
        }

        Assert.Equal([5], manager.CurrentSaveState.EnemiesSeen);
        // A challenge row holds the enemy id in X, successes in Y, failures in Z and the current
        // challenge in W.
        Assert.Equal([new Vector4(5, 0, 0, 7)], manager.CurrentSaveState.ChallengeStats);
        Assert.True(manager.IsEnemyUnlocked(5));
        Assert.Equal(1, _w.World.Random.ScriptedLeft);
        Assert.True(_w.World.Log.Contains("Unlocking enemy 5"));
        using (_w.World.Enter()) Assert.Equal([5], SaveStateFile.Load(_w.DataPath).State.EnemiesSeen);
    }

    [Fact]
    public void The_default_campaign_unlocks_enemy_0_once_and_a_known_campaign_saves_nothing()
    {
        var manager = _w.Manager();

        // The default campaign is eight zeros, so the ladder names enemy 0 eight times and still
        // yields a single row.
        using (_w.World.Enter()) manager.UnlockCampaignEnemies();
        Assert.Equal([0], manager.CurrentSaveState.EnemiesSeen);
        Assert.Single(manager.CurrentSaveState.ChallengeStats);
        Assert.True(File.Exists(_w.SavePath));

        // With the file deleted, a second save would show up as a new file. Its absence proves
        // that a campaign without new enemies is not written again.
        File.Delete(_w.SavePath);
        using (_w.World.Enter()) manager.UnlockCampaignEnemies();
        Assert.Single(manager.CurrentSaveState.ChallengeStats);
        Assert.False(File.Exists(_w.SavePath));
    }

    [Fact]
    public void The_campaign_ladder_unlocks_in_order()
    {
        var manager = _w.Manager();
        // Enemy 1 appears twice in the ladder, so eight entries give seven unlocked enemies, in
        // the order of their first appearance.
        manager.CurrentSaveState.CampaignEnemies = [3, 1, 4, 1, 5, 9, 2, 6];

        using (_w.World.Enter()) manager.UnlockCampaignEnemies();

        Assert.Equal([3, 1, 4, 5, 9, 2, 6], manager.CurrentSaveState.EnemiesSeen);
        Assert.Equal([3f, 1, 4, 5, 9, 2, 6], manager.CurrentSaveState.ChallengeStats.Select(r => r.X));
    }

    /// <summary>
    /// The columns are the id stored in the row, the id asked for, and whether the row should be
    /// found. Ids are stored as floats, so they are rounded before comparing: 5.5 becomes 6, 5.4
    /// becomes 5 and -0.5 becomes 0.
    /// </summary>
    public static TheoryData<float, int, bool> RowIds() => new()
    {
        { 5f, 5, true },
        { 4.5f, 4, true },   // halves round to even
        { 4.5f, 5, false },
        { 5.5f, 6, true },
        { 5.4f, 5, true },
        { -0.5f, 0, true },
        { 2f, 3, false },
    };

    [Theory]
    [MemberData(nameof(RowIds))]
    public void Challenge_rows_are_found_by_their_rounded_enemy_id(float rowId, int id, bool found)
    {
        var manager = _w.Manager();
        manager.CurrentSaveState.ChallengeStats = [new Vector4(rowId, 2, 1, 6)];

        // A match returns the row without its id. No match gives a zero vector, which looks the
        // same as a row whose three numbers are all 0.
        Assert.Equal(found ? new Vector3(2, 1, 6) : Vector3.Zero, manager.GetChallengeStats(id));
    }

    [Fact]
    public void Completing_a_challenge_counts_every_row_of_the_enemy_and_draws_each_a_new_challenge()
    {
        var manager = _w.Manager();
        var stats = manager.CurrentSaveState.ChallengeStats;
        stats.AddRange([new Vector4(8, 0, 2, 6), new Vector4(5, 1, 0, 3), new Vector4(8, 4, 4, 1)]);
        // Draws are used in the order the rows are met: the first row of enemy 8 takes 0 and gets
        // challenge 0, its second row takes 0.5 and gets 4, and the row of enemy 5 takes 1 and
        // gets 7.
        _w.World.Random.Script(0f, 0.5f, 1f);

        using (_w.World.Enter())
        {
            manager.CompleteChallenge(8, success: true);
            manager.CompleteChallenge(5, success: false);
            // Enemy 9 has no row, so this call must neither add one nor use up a draw.
            manager.CompleteChallenge(9, success: true);
        }

        Assert.Equal([new Vector4(8, 1, 2, 0), new Vector4(5, 1, 1, 7), new Vector4(8, 5, 4, 4)], stats);
        // With two rows for enemy 8, the lookup returns the first.
        Assert.Equal(new Vector3(1, 2, 0), manager.GetChallengeStats(8));
        Assert.Equal(0, _w.World.Random.ScriptedLeft);
        Assert.False(File.Exists(_w.SavePath));
    }

    [Fact]
    public void Each_press_of_P_adds_a_point_of_accuracy()
    {
        var manager = _w.Manager();
        // P is tapped once and then pressed at frame 5 and held to the end. Only the two presses
        // count, not the frames held, so accuracy goes from 70 to 72.
        new ScriptedInput(_w.World).KeyTap(Key.P).At(5).KeyDown(Key.P);

        _w.World.RunFrames(8);

        Assert.Equal(72, manager.CurrentSaveState.PlayerAccuracy);
    }

    // ---- sign-in ----

    static ManagerWorld InBootstrap(bool signInSucceeds, bool autoLoad)
    {
        // The scene and the preference have to be set before a manager exists, since the manager
        // reads the preference when it is made.
        var w = new ManagerWorld(signInSucceeds);
        w.World.Boot((int)LevelIndex.Bootstrap);
        if (autoLoad) w.World.Prefs.SetInt("GPlusAutoLoad", 1);
        return w;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void An_automatic_sign_in_that_fails_in_the_bootstrap_scene_moves_on_to_the_title(bool succeeds, int scene)
    {
        using var w = InBootstrap(succeeds, autoLoad: true);
        var manager = w.Manager();
        // Creation only starts the sign-in; the answer arrives with the next step. Until then the
        // state is Connecting and no scene change has happened.
        Assert.Equal(GameServicesConnectionState.Connecting, w.Services.ConnectionState);

        w.World.Step();

        Assert.Equal(succeeds, manager.IsSignedIn);
        Assert.Equal(scene, w.World.ActiveScene!.Index);
    }

    [Fact]
    public void Without_the_automatic_flag_or_when_already_connected_no_sign_in_is_asked()
    {
        using (var w = InBootstrap(signInSucceeds: true, autoLoad: false))
        {
            w.Manager();
            w.World.Step();
            Assert.Equal(GameServicesConnectionState.Disconnected, w.Services.ConnectionState);
        }
        using (var w = InBootstrap(signInSucceeds: true, autoLoad: true))
        {
            // The account is connected before the manager is made. The notification list then
            // holds that one sign-in, and a second request by the manager would add to it.
            w.Services.SignIn();
            w.World.Step();
            w.Manager();
            w.World.Step();
            Assert.Equal(["connection_result_received", "player_connected"], w.Services.Notifications);
        }
    }

    [Fact]
    public void A_disconnect_leaves_the_bootstrap_scene_but_nowhere_else()
    {
        using var w = InBootstrap(signInSucceeds: true, autoLoad: true);
        w.Manager();
        w.World.Step();

        // The manager is kept across scenes, so it still hears the disconnect in the match scene
        // and has to ignore it there.
        using (w.World.Enter()) SceneManager.LoadScene((int)LevelIndex.Game);
        w.Services.Disconnect();
        w.World.Step();
        Assert.Equal((int)LevelIndex.Game, w.World.ActiveScene!.Index);

        // Back in the bootstrap scene a new sign-in is needed first, because the account is
        // already disconnected and another Disconnect would have no connection to end.
        using (w.World.Enter()) SceneManager.LoadScene((int)LevelIndex.Bootstrap);
        w.Services.SignIn();
        w.World.Step();
        w.Services.Disconnect();
        w.World.Step();
        Assert.Equal((int)LevelIndex.Title, w.World.ActiveScene!.Index);
    }

    [Fact]
    public void A_destroyed_manager_no_longer_hears_the_plugin()
    {
        // The account is set to refuse, since a refused sign-in is what makes a living manager
        // leave the bootstrap scene. If the destroyed one still listened, the step below would end
        // in the title scene.
        using var w = InBootstrap(signInSucceeds: false, autoLoad: false);
        var manager = w.Manager();
        using (w.World.Enter()) Component.DestroyImmediate(manager.SceneObject);

        w.Services.SignIn();
        w.World.Step();

        Assert.Equal((int)LevelIndex.Bootstrap, w.World.ActiveScene!.Index);
    }

    // ---- debug overlay ----

    [Fact]
    public void The_debug_overlay_lists_the_connection_and_the_profile_only_while_shown()
    {
        var manager = _w.Manager();
        var state = manager.CurrentSaveState;
        state.PlayerExperience = 12.5;
        state.UnlockedItems.AddRange([3, 9]);
        state.ColorInfo = new Vector3(0.25f, 1, 0);

        Assert.Empty(manager.DebugOverlayLines);
        manager.OnScreenLogging = true;

        // The whole list is compared, so the order, wording and number format of the lines are
        // fixed too. The outfit line joins five clothing texts, and the item line gives the count
        // before the ids.
        Assert.Equal(
            [
                "Connection state: Disconnected",
                "Save State - Games Played: 0",
                "Save State - Strength: 40",
                "Save State - Speed: 60",
                "Save State - Accuracy: 70",
                "Save State - Stamina: 50",
                "Save State - Experience: 12.5",
                "Save State - Skill Points: 0",
                "Save State - Coins: 0",
                "Save State - Outfit: Dres2 telo0 Sorc Stucne Kopacke",
                "Save State - Haircut: friz08",
                "Save State - Hair Color: (0.25, 1, 0)",
                "Save State - Hair Color String: 000000",
                "Save State - Time Of Last Gift: ",
                "Save State - Decal Name: soccerdecal",
                "Save State - Unlocked Items (2): 3, 9",
            ],
            manager.DebugOverlayLines);
    }
}
