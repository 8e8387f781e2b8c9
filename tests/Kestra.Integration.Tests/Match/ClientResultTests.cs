/*
 * Plays one seeded match from an empty data folder and follows its result through three places:
 * the printed score, the printed result line and the profile on disk. The outcome is worked out
 * again from the score, and the coins and experience parsed from the result line are then compared
 * with the reloaded profile.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kestra.Client;
using Kestra.Engine;
using Kestra.Game.Profile;

namespace Kestra.Integration.Tests.Match;

/// <summary>The program's end of a match: the end window pays and saves, the result line, the leave button.</summary>
public sealed class ClientResultTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "kestra-result-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void From_a_fresh_folder_a_match_prints_its_result_saves_the_profile_and_leaves_to_the_title()
    {
        var options = ClientOptions.Parse(["--seed", "5", "--data", _data], out var error);
        Assert.Null(error);
        var printed = new StringWriter();
        int code = new ClientRun(options!, printed, new VirtualClock()).Run(CancellationToken.None);
        string text = printed.ToString();
        Assert.Equal(0, code);

        // In .NET a multiline $ matches only before \n, so \r? takes up the carriage return of
        // Windows line endings.
        var lines = Regex.Matches(text, @"^Result: (Win|Lose|Draw), coins (\d+) -> (\d+), experience \+(\d+)\r?$", RegexOptions.Multiline);
        var line = Assert.Single(lines);
        var score = Regex.Match(text, @"Final score: (\d+) - (\d+)");
        int human = int.Parse(score.Groups[1].Value), opponent = int.Parse(score.Groups[2].Value);
        // Derived from the score alone: 2 - 1 expects Win, 1 - 1 Draw.
        string expected = human > opponent ? "Win" : human < opponent ? "Lose" : "Draw";
        Assert.Equal(expected, line.Groups[1].Value);

        // The match was left through the window: back at the title after the result.
        Assert.Matches(@"Result: [^\n]*\n\s*[\d.]+s  scene 2 ""title""", text);
        Assert.Contains("0 errors logged", text);

        var (profile, loaded) = SaveStateFile.Load(_data);
        Assert.True(loaded);
        Assert.Equal(1, profile.GamesPlayed);
        Assert.Equal(double.Parse(line.Groups[3].Value, CultureInfo.InvariantCulture), profile.PlayerCoins);
        // The line prints a gain and the profile holds a total; they are equal only because the
        // profile starts fresh.
        Assert.Equal(double.Parse(line.Groups[4].Value, CultureInfo.InvariantCulture), profile.PlayerExperience);
        Assert.True(profile.PlayerExperience > 0);
    }
}
