using Kestra.Engine;

namespace Kestra.Services.Tests.GameServices;

public sealed class LocalGameServicesTests : GameServicesRuns
{
    /// <summary>
    /// Start registers just this board, so any other id takes the unknown-board path.
    /// </summary>
    const string Board = "leaderboard_top_players";

    /// <summary>A new run of the program on the same data folder.</summary>
    (World World, LocalGameServices Services) Start(bool signInSucceeds = true)
    {
        // Earlier worlds stay open until the test ends, so a second run sees only what is already
        // on disk and not what a shutdown would have saved.
        var world = NewWorld();
        var services = new LocalGameServices(world) { SignInSucceeds = signInSucceeds, Leaderboards = { Board } };
        return (world, services);
    }

    (World World, LocalGameServices Services) SignedIn()
    {
        var run = Start();
        run.Services.SignIn();
        // The sign-in completes during this frame; without it callers would get a service that is
        // still connecting.
        run.World.Step();
        return run;
    }

    [Fact]
    public void A_sign_in_is_announced_on_the_next_frame_and_remembered_by_the_next_run()
    {
        var (world, services) = Start();
        var results = new List<bool>();
        int connected = 0;
        services.ConnectionResultReceived += results.Add;
        services.PlayerConnected += () => connected++;

        services.SignIn();
        // The second call comes while the first is pending and must not lead to a second result.
        services.SignIn();
        Assert.Equal(GameServicesConnectionState.Connecting, services.ConnectionState);
        Assert.Empty(services.Notifications);

        world.Step();
        Assert.True(services.IsSignedIn);
        // Two calls gave one result, so a sign-in during Connecting adds nothing.
        Assert.Equal([true], results);
        Assert.Equal(1, connected);
        // The order is part of the check: listeners hear the result before they hear that the
        // player is connected.
        Assert.Equal(["connection_result_received", "player_connected"], services.Notifications);

        // The first run is still open here, so the sign-in must have been saved by the end of its
        // frame.
        Assert.True(Start().Services.IsSignedIn);
    }

    [Fact]
    public void A_failing_sign_in_reports_failure_only_and_can_be_tried_again()
    {
        var (world, services) = Start(signInSucceeds: false);
        var results = new List<bool>();
        services.ConnectionResultReceived += results.Add;

        services.SignIn();
        world.Step();
        Assert.Equal(GameServicesConnectionState.Disconnected, services.ConnectionState);
        // A failure raises the result alone; neither a connected nor a disconnected notification
        // goes with it.
        Assert.Equal(["connection_result_received"], services.Notifications);

        // The setting is changed on the same service, which shows that a failed attempt leaves it
        // ready for another one.
        services.SignInSucceeds = true;
        services.SignIn();
        world.Step();
        Assert.Equal([false, true], results);
        Assert.True(services.IsSignedIn);
    }

    [Fact]
    public void A_disconnect_is_announced_and_the_next_run_starts_signed_out()
    {
        var (world, services) = SignedIn();
        int disconnected = 0;
        services.PlayerDisconnected += () => disconnected++;

        services.Disconnect();
        // The state changes at once, before the frame, while the event is left for the next step.
        Assert.False(services.IsSignedIn);
        world.Step();

        Assert.Equal(1, disconnected);
        Assert.Equal("player_disconnected", services.Notifications[^1]);
        Assert.False(Start().Services.IsSignedIn);
    }

    [Fact]
    public void Achievements_count_only_for_a_signed_in_player_and_are_kept()
    {
        var (world, services) = Start();
        var reports = new List<(string, bool)>();
        services.AchievementReported += (id, ok) => reports.Add((id, ok));
        // Both events feed one list, so the order between reports and increments is checked as
        // well.
        services.AchievementIncremented += (id, ok) => reports.Add((id, ok));

        // With nobody signed in the call still answers on the next frame, but with false, and it
        // records nothing.
        services.ReportAchievement("score");
        world.Step();
        Assert.Equal([("score", false)], reports);
        Assert.Empty(services.Achievements);
        Assert.True(world.Log.Contains("nobody is signed in", LogLevel.Warning));

        services.SignIn();
        world.Step();
        services.ReportAchievement("score");
        services.IncrementAchievement("energized", 1);
        services.IncrementAchievement("energized", 2);
        world.Step();
        Assert.Equal([("score", false), ("score", true), ("energized", true), ("energized", true)], reports);

        var next = Start().Services;
        // A report unlocks without counting steps, giving (true, 0). The increments of 1 and 2 add
        // up to 3 and leave the achievement locked.
        Assert.Equal(new AchievementState(true, 0), next.Achievements["score"]);
        Assert.Equal(new AchievementState(false, 3), next.Achievements["energized"]);
    }

    [Theory]
    [InlineData("", 1, "without an id")]
    [InlineData("energized", 0, "by 0 steps")]
    [InlineData("energized", -4, "by -4 steps")]
    public void A_bad_achievement_call_fails_with_an_error(string id, int steps, string error)
    {
        var (world, services) = SignedIn();
        // Starting from null tells a reported failure from no report at all, because Assert.False
        // also fails on null.
        bool? result = null;
        services.AchievementIncremented += (_, ok) => result = ok;

        services.IncrementAchievement(id, steps);
        world.Step();

        Assert.False(result);
        Assert.Empty(services.Achievements);
        // A bad argument is logged as an error, whereas a call with nobody signed in gives only a
        // warning. The text differs by row, so the right check must have spoken.
        Assert.True(world.Log.Contains(error, LogLevel.Error));
    }

    [Fact]
    public void A_leaderboard_keeps_the_best_score_of_a_known_board()
    {
        var (world, services) = SignedIn();
        var read = new List<long?>();

        services.LoadPlayerScore(Board, read.Add);
        services.LoadPlayerScore("unknown", read.Add);
        // Even a score that is known straight away is delivered on the next frame and not inside
        // the call.
        Assert.Empty(read);
        world.Step();
        // A known board without a score gives 0, while an unknown board gives null, so a caller
        // can tell the two apart.
        Assert.Equal([0L, null], read);

        services.SubmitScore(Board, 5);
        // The lower score must not replace the 5 already held.
        services.SubmitScore(Board, 3);
        services.SubmitScore("unknown", 9);
        Assert.True(world.Log.Contains("there is no leaderboard \"unknown\"", LogLevel.Warning));

        // No frame has run since the scores were submitted, so the best score must already be on
        // disk without one.
        var (nextWorld, next) = Start();
        next.LoadPlayerScore(Board, read.Add);
        nextWorld.Step();
        Assert.Equal(5L, read[^1]);
        // Comparing the whole dictionary also shows that the 9 sent to the unknown board was not
        // stored.
        Assert.Equal(new Dictionary<string, long> { [Board] = 5 }, next.Scores);
    }

    [Fact]
    public void Screens_and_saved_games_need_a_signed_in_player()
    {
        var (world, services) = Start();
        services.ShowAchievements();
        services.ShowLeaderboard(Board);
        services.DeleteSavedGame(0);
        // Refused calls leave the counter and the lists untouched, so these record what was really
        // carried out and not what was asked for.
        Assert.Equal(0, services.AchievementsOpened);
        Assert.Empty(services.LeaderboardsOpened);
        Assert.Empty(services.DeletedSavedGames);

        services.SignIn();
        world.Step();
        // The same three calls as before, so the sign-in is the only difference. Their effects can
        // be read at once, with no further frame.
        services.ShowAchievements();
        services.ShowLeaderboard(Board);
        services.DeleteSavedGame(0);
        Assert.Equal(1, services.AchievementsOpened);
        Assert.Equal([Board], services.LeaderboardsOpened);
        Assert.Equal([0], services.DeletedSavedGames);
    }

    [Fact]
    public void The_rate_popup_reports_the_scripted_answer_next_frame_and_toasts_are_kept()
    {
        var (world, services) = Start();
        // The popup's answer is set in advance, as there is no user to press a button.
        services.NextRateResult = RatePopupResult.Declined;
        var answers = new List<RatePopupResult>();

        services.ShowRatePopup("Rate Us", "Tell us what you think of the game!", "https://example.org/store", answers.Add);
        services.ShowToast("Post fail.", ToastDuration.Long);
        // The answer must not arrive inside ShowRatePopup, since the game would not expect a
        // callback before the call returns.
        Assert.Empty(answers);
        world.Step();

        Assert.Equal([RatePopupResult.Declined], answers);
        Assert.Equal("complete", services.Notifications[^1]);
        Assert.Equal([("Rate Us", "Tell us what you think of the game!", "https://example.org/store")], services.RatePopups);
        Assert.Equal([("Post fail.", ToastDuration.Long)], services.Toasts);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_other_notifications_still_arrive()
    {
        var (world, services) = Start();
        int connected = 0, loaded = 0;
        // This listener hangs on the first notification of the frame, so its exception comes
        // before the other two are delivered.
        services.ConnectionResultReceived += _ => throw new InvalidOperationException("boom");
        services.PlayerConnected += () => connected++;
        services.AllStatesLoaded += () => loaded++;

        services.SignIn();
        // This is called while the sign-in is still pending, so its notification is queued behind
        // those of the sign-in in the same frame.
        services.LoadAllStates();
        world.Step();

        Assert.Equal(1, connected);
        Assert.Equal(1, loaded);
        Assert.True(world.Log.Contains("\"connection_result_received\" failed", LogLevel.Error));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"signedIn\":true,\"leaderboards\":{\"b\":\"many\"}}")]
    [InlineData("{\"signedIn\":true,\"achievements\":{\"a\":{\"unlocked\":true,\"steps\":1.5}}}")]
    public void A_damaged_state_file_is_kept_aside_and_a_signed_out_account_is_used(string content)
    {
        // The rows are text that is not JSON, JSON of the wrong shape, and numbers of the wrong
        // type deep inside an otherwise good file.
        File.WriteAllText(StatePath, content);

        var (world, services) = Start();

        // Two of the rows say "signedIn": true ahead of the damage, so this shows that a file is
        // refused whole and not used up to the bad value.
        Assert.False(services.IsSignedIn);
        Assert.Empty(services.Achievements);
        Assert.Empty(services.Scores);
        Assert.Equal(content, File.ReadAllText(StatePath + ".bad-1"));
        Assert.False(File.Exists(StatePath));
        // The message is checked in two pieces because the reason between them differs from row to
        // row.
        Assert.True(world.Log.Contains($"The game-services file {StatePath} cannot be read (", LogLevel.Error));
        Assert.True(world.Log.Contains($"it is kept as {StatePath}.bad-1; there is no previous copy; a signed-out account is used.", LogLevel.Error));
    }
}
