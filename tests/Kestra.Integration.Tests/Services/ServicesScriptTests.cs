/*
 * Runs one script that plays a match, watches the ad and starts another, then checks three traces
 * of it: the printed scene changes, the local analytics log and the local database file. The run
 * has to be over before the files in the runner's data folder are read.
 */
using Kestra.Integration.Tests.Scripts;
using Kestra.Services;

namespace Kestra.Integration.Tests.Services;

/// <summary>The services as a person meets them, through the client's script driver.</summary>
public sealed class ServicesScriptTests : IDisposable
{
    readonly ScriptRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void Watching_the_ad_after_a_match_starts_a_fresh_one_and_everything_is_recorded()
    {
        var (code, printed) = _runner.Run(ScriptRunner.Script("rewarded_restart.txt"));
        Assert.True(code == 0, printed);
        Assert.Contains("0 errors logged", printed);
        int firstMatch = printed.IndexOf("scene 3 \"offline_playground\"", StringComparison.Ordinal);
        // The second search starts one character past the first hit, so it finds only a later load
        // of the match scene; -1 means no second match began.
        Assert.True(firstMatch >= 0 && printed.IndexOf("scene 3 \"offline_playground\"", firstMatch + 1, StringComparison.Ordinal) > firstMatch, printed);

        var events = new LocalAnalytics(_runner.Data).ReadAll();
        Assert.Equal(("Start", "game", "StartGame_Single"), events[0]);
        // The three names form one pattern, so the Parameter condition applies to each of them,
        // not only to "Draw".
        Assert.Contains(events, e => e.Event is "Win" or "Lose" or "Draw" && e.Parameter == "Level");
        Assert.Equal(("OnAdClosed", "Rewarded", "1"), events[^1]);

        // The installation's record holds the match's score.
        var tree = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_runner.Data, LocalFileDatabase.FileName))).RootElement;
        // Single also fails if the run left a second user record.
        var record = Assert.Single(tree.GetProperty("users").EnumerateObject()).Value;
        Assert.Matches("^[0-9]+$", record.GetProperty("SingleMatchScore").GetString());
    }
}
