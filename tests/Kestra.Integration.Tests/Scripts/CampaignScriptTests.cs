/*
 * Runs the campaign and challenge scripts through a ScriptRunner, then loads the profile left in
 * the runner's data folder and checks it against the printed output and the character roster. A
 * test has to run its script before it calls SavedProfile, which fails when nothing was saved.
 * xUnit makes a new instance for each test case, so each case starts on its own folder, which
 * Dispose deletes.
 */
using System.Text.RegularExpressions;
using Kestra.Game.Campaign;
using Kestra.Game.Profile;

namespace Kestra.Integration.Tests.Scripts;

/// <summary>The campaign and challenge screens driven from the title by their scripts, on fresh data folders.</summary>
public sealed class CampaignScriptTests : IDisposable
{
    readonly ScriptRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    K_GoogleCloud.SaveState SavedProfile()
    {
        var (state, loaded) = SaveStateFile.Load(_runner.Data);
        // Checked before the state is handed out, so a run that saved nothing fails here with its
        // own message and not in a later comparison.
        Assert.True(loaded, "no profile was saved");
        return state;
    }

    // Seed 1 now scores in the last seconds: the end freezes the goal replay with the match screen hidden.
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_campaign_match_from_a_fresh_profile_is_kept_in_the_campaigns_progress(int seed)
    {
        var (code, printed) = _runner.Run(ScriptRunner.Script("campaign.txt"), "--seed", seed.ToString());
        Assert.True(code == 0, printed);
        Assert.Contains("0 errors logged", printed);
        Assert.Contains("scene 7 \"campaign_browser\"", printed);
        // The dump after the match shows the two score labels.
        int Score(string label) => int.Parse(Regex.Match(printed, $"MatchScreen/{label}  text  \"(\\d+)\"").Groups[1].Value);
        // A draw is not a win: 2-2 leaves CampaignDefeated expected at 0, 3-1 expects 1.
        bool won = Score("MyScore") > Score("TheirScore");

        var profile = SavedProfile();
        // Both sides are sorted, so stored order is free, but a missing, extra or repeated id
        // fails.
        Assert.Equal(CharacterRoster.Load().PossibleEnemies.Select(e => e.Id).Order(), profile.CampaignEnemies.Order());
        Assert.Equal(1, profile.CampaignShown);
        Assert.Equal(won ? 1 : 0, profile.CampaignDefeated);
        Assert.Equal(1, profile.GamesPlayed);
    }

    [Fact]
    public void A_challenge_from_a_fresh_profile_is_counted_against_its_enemy_with_a_fresh_rule()
    {
        var (code, printed) = _runner.Run(ScriptRunner.Script("challenge.txt"));
        Assert.True(code == 0, printed);
        Assert.Contains("0 errors logged", printed);
        Assert.Contains("scene 9 \"challenges\"", printed);

        var profile = SavedProfile();
        int tomas = CharacterRoster.Load().Find("Tomas")!.Id;
        var rows = profile.ChallengeStats;
        Assert.Equal(profile.CampaignEnemies.Order(), rows.Select(r => (int)r.X).Order());
        var played = rows.Single(r => (int)r.X == tomas);
        Assert.Equal(1, played.Y + played.Z);
        Assert.All(rows.Where(r => (int)r.X != tomas), r => Assert.Equal(0, r.Y + r.Z));
        Assert.InRange(played.W, 0, 7);
        Assert.Equal(1, profile.GamesPlayed);
    }
}
