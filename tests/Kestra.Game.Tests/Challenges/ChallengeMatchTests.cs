/*
 * Plays challenges against one enemy, from the detail panel to the end window, and checks the rule
 * line on the pitch and the record in the saved profile. StartChallenge writes a known record,
 * starts the match and returns once it is running; a test then breaks the rule or leaves it alone,
 * and EndMatch sets the score and lets the clock run out. A record is a Vector4 of enemy id,
 * successes, failures and rule number.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Campaign;
using Kestra.Services;
using Kestra.Game.Challenges;
using Kestra.Game.Content;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Timer = Kestra.Game.Managers.Timer;

namespace Kestra.Game.Tests.Challenges;

/// <summary>A challenge started from its panel and played in the match scene: the rule line, a broken rule, the record.</summary>
public class ChallengeMatchTests
{
    /// <summary>
    /// Has to equal Luca's id in the roster content: the panel finds him by name, while his record
    /// is written and looked up by this number.
    /// </summary>
    const int Luca = 3;

    /// <summary>A challenge against Luca under the rule, in the match scene once both players stand on the pitch.</summary>
    static K_GameManager.GameInstance StartChallenge(ScreenWorld w, ChallengeType rule)
    {
        w.Profile.CampaignEnemies = [1, 2, 3, 4, 5, 6, 7, 8];
        w.Profile.EnemiesSeen = [Luca];
        // Every challenge starts from 2 successes and 1 failure, so a success must end at (3, 1)
        // and a failure at (2, 2).
        w.Profile.ChallengeStats = [new Vector4(Luca, 2, 1, (int)rule)];
        w.Open(LevelIndex.Challenges, 3);
        w.World.FindObjectOfType<K_ChallengeDetailPanel>()!.PopulateDetailsPanel(w.Roster.Find("Luca")!);
        w.Press(GameContent.ChallengeStartButtonName);
        var match = Grid.GameManager.CurrentInstance;
        // Both players and the running match are awaited, so a test can act on a player or end the
        // clock right away.
        Assert.True(w.World.RunUntil(() => match.Players[0].Exists() && match.Players[1].Exists() && match.GameIsRunning, 600), "the challenge did not start");
        return match;
    }

    static Text RuleLine(ScreenWorld w) => w.Find(GameContent.ChallengeStateTextName).GetComponent<Text>()!;

    /// <summary>
    /// Needs a running match. The score is set first, then the clock is moved to half a second
    /// before its limit, so the match ends by its normal path. The wait for the rewards makes sure
    /// the record can be read from disk afterwards.
    /// </summary>
    static void EndMatch(ScreenWorld w, K_GameManager.GameInstance match, int mine, int theirs)
    {
        match.P1Score = mine;
        match.P2Score = theirs;
        Timer.ins!.secondsCount = Grid.GameManager.MaxTimer - 0.5f;
        Assert.True(w.World.RunUntil(() => K_EndGameWindow.ins is { RewardsPaid: true }, 400), "the match did not end");
    }

    [Fact]
    public void A_broken_rule_turns_the_line_into_the_failure_notice_for_good_and_a_won_match_records_a_failure()
    {
        using var w = new ScreenWorld();
        var match = StartChallenge(w, ChallengeType.NoJump);
        var line = RuleLine(w);
        var state = line.GetComponent<K_ChallengeStateText>()!;
        Assert.Equal("Win without jumping", line.Content);
        Assert.Equal(state.PositiveColor, line.Color);

        // Input is switched on by hand so that the jump attempt is accepted at this point.
        Grid.GameManager.InputEnabled = true;
        match.Players[0]!.AttemptToJump();
        Assert.False(match.ChallengeSuccess);
        Assert.Equal("Challenge Failed", line.Content);
        Assert.Equal(state.NegativeColor, line.Color);
        w.World.RunFrames(100);
        // A second jump after 100 frames must change neither the flag nor the line.
        match.Players[0]!.AttemptToJump();
        Assert.False(match.ChallengeSuccess);
        Assert.Equal("Challenge Failed", line.Content);

        // Every draw from here on gives 0.9 of its range, so the next rule drawn for Luca is 0.9 × 8 → 7.
        w.World.Random.Script([.. Enumerable.Repeat(0.9f, 200)]);
        // The match is won 2-0, yet the broken rule counts: successes stay at 2 and failures rise
        // from 1 to 2.
        EndMatch(w, match, 2, 0);
        var saved = w.SavedProfile().ChallengeStats.Single(r => (int)r.X == Luca);
        Assert.Equal(new Vector4(Luca, 2, 2, (int)ChallengeType.NoEnemyShot), saved);
    }

    /// <summary>
    /// With the rule kept, the 2-0 win gives (3, 1), while the 1-1 draw and the 0-1 loss each give
    /// (2, 2).
    /// </summary>
    [Theory]
    [InlineData(2, 0, 3, 1)]
    [InlineData(1, 1, 2, 2)]
    [InlineData(0, 1, 2, 2)]
    public void A_kept_rule_counts_only_a_win_as_a_success(int mine, int theirs, int successes, int failures)
    {
        using var w = new ScreenWorld();
        var match = StartChallenge(w, ChallengeType.NoDamage);
        EndMatch(w, match, mine, theirs);
        var row = w.SavedProfile().ChallengeStats.Single(r => (int)r.X == Luca);
        Assert.Equal((successes, failures), ((int)row.Y, (int)row.Z));
        // The next rule is drawn at random from eight, so only its range of 0 to 7 can be checked.
        Assert.InRange(row.W, 0, 7);
        Assert.Empty(w.Errors());
    }

    [Fact]
    public void More_than_half_the_possession_fails_a_less_possession_challenge_at_time_up_even_when_won()
    {
        using var w = new ScreenWorld();
        var match = StartChallenge(w, ChallengeType.LessBallPossession);
        // The shares are set before time runs out, because this rule is judged at the end: 60 of
        // 100 is more than half, so even a 3-0 win adds a failure.
        match.P1BallOwnership = 60;
        match.P2BallOwnership = 40;
        EndMatch(w, match, 3, 0);
        Assert.False(match.ChallengeSuccess);
        Assert.Equal("Challenge Failed", RuleLine(w).Content);
        var row = w.SavedProfile().ChallengeStats.Single(r => (int)r.X == Luca);
        Assert.Equal((2, 2), ((int)row.Y, (int)row.Z));
    }

    [Fact]
    public void In_Arabic_the_line_shows_the_rule_shaped_in_its_reading_order_never_its_stored_parts()
    {
        using var w = new ScreenWorld(lang: 0);
        var match = StartChallenge(w, ChallengeType.NoSlide);
        var line = RuleLine(w);
        Assert.Equal(ArabicShaper.Shape("فز دون أن تنزلق"), line.Content);
        Assert.DoesNotContain(";", line.Content);
        // Sending the event directly shows that the line reacts to the event itself, with no rule
        // broken on the pitch.
        match.EventManager.SendEvent(GameEvent.ChallengeFailed);
        Assert.Equal(ArabicShaper.Shape("خسرت التحدي"), line.Content);
    }

    [Fact]
    public void A_rule_without_a_text_reads_Challenge_Active()
    {
        using var w = new ScreenWorld();
        // Number 9 lies outside the drawn rules 0 to 7 and has no text, so the line falls back to
        // its general wording.
        StartChallenge(w, (ChallengeType)9);
        Assert.Equal(K_ChallengeStateText.ActiveText, RuleLine(w).Content);
    }

    [Fact]
    public void Other_matches_have_no_rule_line_and_show_the_opponents_name()
    {
        using var w = new ScreenWorld();
        w.Press(GameContent.SingleMatchButtonName);
        var match = Grid.GameManager.CurrentInstance;
        Assert.True(w.World.RunUntil(() => match.Players[1].Exists(), 600));
        w.World.RunFrames(100);
        // The rule line's object must be missing altogether, not just blank.
        Assert.Null(w.World.FindObject(GameContent.ChallengeStateTextName));
        Assert.Equal(match.EnemyCharacter!.Name, w.Find("EnemyNameEnglish").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void In_Arabic_the_opponents_name_shows_its_second_part_then_its_first()
    {
        using var w = new ScreenWorld(lang: 0);
        var match = StartChallenge(w, ChallengeType.NoJump);
        w.World.RunFrames(100);
        var parts = w.Roster.Find("Luca")!.ArabicName.Split(';');
        // The match scene puts the second part first, the reverse of the campaign ladder, and
        // leaves the English label blank.
        Assert.Equal(parts[1] + " " + parts[0], w.Find("EnemyNameArabic").GetComponent<Text>()!.Content);
        Assert.Equal("", w.Find("EnemyNameEnglish").GetComponent<Text>()!.Content);
    }
}
