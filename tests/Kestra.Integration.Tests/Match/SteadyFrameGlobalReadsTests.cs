using System.Text.RegularExpressions;
using Kestra.Client;
using Kestra.Engine;
using Kestra.Game.Generic;
using Xunit.Abstractions;

namespace Kestra.Integration.Tests.Match;

/// <summary>
/// Once a match is under way its components act on what they were given (their match, its bus, ball and players,
/// the role): the steady frames of a whole offline match read the global accessors (Grid's managers, the local match,
/// a static manager instance) nowhere beyond a shrinking list of event-driven sites, counted by the accessors
/// themselves in debug builds. A component taking what it needs at its creation or start is its start-up, not counted.
/// </summary>
public partial class SteadyFrameGlobalReadsTests(ITestOutputHelper output)
{
    // As the match bench: the frames after kick-off that fill pools and play the first throw-out are start-up.
    const int SettleFrames = 500;

    /// <summary>
    /// Reads still made in play, each "accessor from reader &lt;- its caller" (namespace Kestra.Game left out): coin and
    /// goal awards, hits, the end window at time-up. A read from a site not listed fails the test; strike a site once
    /// it no longer reads.
    /// </summary>
    static readonly HashSet<string> KnownSites =
    [
        "CurrentInstance from GUI.K_EndGameWindow.EndMatch <- GUI.K_EndGameWindow.OnTimeUp",
        "CurrentInstance from GUI.K_ScreenFade.FadeComplete <- Kestra.Engine.MessageCache+<>c__DisplayClass`1.<Void0>b__",
        "CurrentInstance from Managers.K_GameManager+GameInstance.AwardCoins <- Managers.K_GameManager+GameInstance.AwardGoalCoins",
        "CurrentInstance from Managers.K_GameManager+GameInstance.AwardCoins <- Managers.K_GameManager+GameInstance.CollectCoin",
        "CurrentInstance from Managers.K_GameManager+GameInstance.AwardCoins <- Managers.K_GameManager+GameInstance.SettleCoins",
        "CurrentInstance from Managers.MatchLink.get_Match <- Managers.MatchLink.get_MatchOrLocal",
        "CurrentInstance from Player.K_PlayerShockwave.StealFrom <- Player.K_PlayerShockwave.OnTriggerEnter",
        "GetMyInstance from Managers.MatchLink.get_Match <- Managers.MatchLink.get_MatchOrLocal",
        "GetMyInstance from Player.K_PlayerShockwave.StealFrom <- Player.K_PlayerShockwave.OnTriggerEnter",
        "Grid from Cameras.K_ScoreCamera.EndSequence <- Cameras.K_ScoreCamera.OnFrame",
        "Grid from Cameras.K_ScoreCamera.StartSequence <- Cameras.K_ScoreCamera.<OnStart>b__",
        "Grid from GUI.HudSide.get_LocalIndex <- GUI.K_PowerupAnnouncement.OnPickup",
        "Grid from GUI.K_EndGameWindow.EndMatch <- GUI.K_EndGameWindow.OnTimeUp",
        "Grid from GUI.K_EndGameWindow.ReadEnd <- GUI.K_EndGameWindow.EndMatch",
        "Grid from GUI.K_EndGameWindow.get_IsOnlineMode <- GUI.K_EndGameWindow.ReadEnd",
        "Grid from GUI.K_EndGameWindow.get_IsOnlineMode <- GUI.K_EndGameWindow.get_LocalSide",
        "Grid from GUI.K_EndGameWindow.get_Levels <- GUI.K_EndGameWindow+<FillXPProgress>d__.MoveNext",
        "Grid from GUI.K_EndGameWindow.get_Levels <- GUI.K_EndGameWindow.ReadEnd",
        "Grid from GUI.K_EndGameWindow.get_Profile <- GUI.K_EndGameWindow.ReadEnd",
        "Grid from GUI.K_EndGameWindow.get_Profile <- GUI.K_EndGameWindow.ShowResult",
        "Grid from GUI.K_GoalAnnouncement.OnGoal <- Generic.Events.EventManager+TypedEntry`1.Deliver",
        "Grid from GUI.K_ScreenFade.FadeComplete <- Kestra.Engine.MessageCache+<>c__DisplayClass`1.<Void0>b__",
        "Grid from Managers.K_GameManager+GameInstance.AwardCoins <- Managers.K_GameManager+GameInstance.AwardGoalCoins",
        "Grid from Managers.K_GameManager+GameInstance.AwardCoins <- Managers.K_GameManager+GameInstance.CollectCoin",
        "Grid from Managers.K_GameManager+GameInstance.AwardCoins <- Managers.K_GameManager+GameInstance.SettleCoins",
        "Grid from Managers.K_GameManager+GameInstance.NextBurstSeed <- PowerUps.K_CoinPowerUp.ApplyEffect",
        "Grid from Managers.K_GameManager+GameInstance.NextHitSpillSeed <- Player.K_PlayerController.AttackHit",
        "Grid from Managers.K_GameManager+GameInstance.OnGoalSuccess <- Generic.Events.EventManager+TypedEntry`1.Deliver",
        "Grid from Managers.K_NetworkManager.get_HasAuthority <- Managers.K_GameManager+GameInstance.OnGoalSuccess",
        "Grid from Managers.K_NetworkManager.get_IsPresenting <- GUI.K_ScreenFade.FadeComplete",
        "Grid from Managers.K_NetworkManager.get_IsServerRunning <- Managers.K_GameManager+GameInstance.AwardCoins",
        "Grid from Managers.K_NetworkManager.get_IsServerRunning <- Managers.K_GameManager.GetMyInstance",
        "Grid from Managers.K_NetworkManager.get_MatchTime <- Genzo.Attacks.K_GenzoAttacks.SeedNow",
        "Grid from Managers.K_NetworkManager.get_MatchTime <- Managers.K_GameManager+GameInstance.NextBurstSeed",
        "Grid from Managers.K_NetworkManager.get_MatchTime <- Managers.K_GameManager+GameInstance.NextHitSpillSeed",
        "Grid from Managers.MatchLink.get_Match <- Managers.MatchLink.get_MatchOrLocal",
        "Grid from Player.K_PlayerShockwave.StealFrom <- Player.K_PlayerShockwave.OnTriggerEnter",
        "StaticInstance from GUI.ScreenServiceHooks.PostSingleScore <- GUI.MatchPayer.KeepScoreTotal",
        "StaticInstance from Language.LocalizationManager.Text <- Controls.K_FlickHintText.Show",
        "StaticInstance from Language.LocalizationManager.Text <- GUI.K_EndGameWindow.ShowResult",
        "StaticInstance from Settings.FirebaseEvents.Send <- GUI.ScreenServiceHooks.LogAnalytics",
    ];

    [Theory]
    [InlineData(1, true)]
    [InlineData(7, false)]
    public void The_steady_frames_of_an_offline_match_read_no_global_accessor_beyond_the_known_sites(int seed, bool presents)
    {
        using var world = Kestra.Game.Content.GameContent.CreateWorld(new WorldOptions { Clock = new VirtualClock(), Seed = seed, Name = "reads " + seed, Presents = presents });
        var run = new OfflineMatchRun(world, new ClientOptions { Seed = seed }, TextWriter.Null);
        world.Boot(0);
        while (!run.Report.Started && !run.Done(world)) world.Step();
        for (int i = 0; i < SettleFrames && !run.Done(world); i++) world.Step();
        var before = GlobalReads.In(world);
        using (world.Enter()) GlobalReads.Trace(true);
        long frames = 0;
        while (!run.Report.Finished && !run.Done(world)) { world.Step(); frames++; }
        var reads = GlobalReads.In(world).Zip(before, (a, b) => a - b).ToArray();
        var sites = GlobalReads.Sites(world).ToDictionary(s => Normal(s.Key), s => s.Value);
        using (world.Enter()) GlobalReads.Trace(false);

        Assert.True(run.Report.Finished, "the match did not reach time-up");
        Assert.True(frames > 1000, $"only {frames} steady frames");
        string figures = string.Join(", ", Enum.GetValues<GlobalReads.Accessor>().Select(a => $"{a} {reads[(int)a] / (double)frames:0.###}"));
        output.WriteLine($"{frames} steady frames; reads per frame: {figures}");
        foreach (var (site, count) in sites.OrderByDescending(s => s.Value)) output.WriteLine($"{count,8}  {site}");
        Assert.True(sites.Count < GlobalReads.TracedSites, "more read sites than a trace keeps");
        var unlisted = sites.Keys.Where(s => !KnownSites.Contains(s)).Order(StringComparer.Ordinal).ToList();
        Assert.True(unlisted.Count == 0,
            $"the steady frames read global accessors ({figures} per frame) from sites not listed; give the component what it reads at its start:\n"
            + string.Join("\n", unlisted.Select(s => $"{sites[s],8}  {s}")));
    }

    // Compiler-made names of lambdas and routines carry numbers that move with every edit of their class.
    static string Normal(string site) => Numbered().Replace(site.Replace("Kestra.Game.", ""), "$1");

    [GeneratedRegex(@"(b__|d__|DisplayClass)\d+(_\d+)?")]
    private static partial Regex Numbered();
}
