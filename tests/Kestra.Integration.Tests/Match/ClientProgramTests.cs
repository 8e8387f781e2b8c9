/*
 * Runs the client program in-process, from argument parsing to exit code, and compares what it
 * printed with the JSON summary it wrote. The tests go through Run, which adds a data folder and a
 * virtual clock, so match time need not pass in real time. xUnit builds a new instance for each
 * test, so each gets its own folder, which Dispose removes afterwards.
 */
using System.Text.Json;
using Kestra.Client;
using Kestra.Engine;

namespace Kestra.Integration.Tests.Match;

/// <summary>The game program's default run: one offline single match to time-up, its printout and summary file.</summary>
public sealed class ClientProgramTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "kestra-client-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, so a test that fails before anything
        // creates it must not fail again here.
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    (int Code, string Printed) Run(params string[] args)
    {
        // A parse error fails the test on the next line, which is what makes the later options!
        // valid.
        var options = ClientOptions.Parse([.. args, "--data", _data], out var error);
        Assert.Null(error);
        var printed = new StringWriter();
        int code = new ClientRun(options!, printed, new VirtualClock()).Run(CancellationToken.None);
        return (code, printed.ToString());
    }

    [Fact]
    public void A_match_prints_its_goals_and_final_score_and_writes_the_summary()
    {
        string summary = Path.Combine(_data, "summary.json");
        var (code, printed) = Run("--seed", "16", "--summary-json", summary);
        Assert.Equal(0, code);

        using var json = JsonDocument.Parse(File.ReadAllText(summary));
        var root = json.RootElement;
        Assert.True(root.GetProperty("finished").GetBoolean());
        int human = root.GetProperty("score").GetProperty("human").GetInt32();
        int opponent = root.GetProperty("score").GetProperty("opponent").GetInt32();
        Assert.Contains($"Final score: {human} - {opponent}", printed);
        // Score, goal list and printout must agree: a 2 - 1 match needs three array entries and
        // three "GOAL by" lines.
        Assert.Equal(human + opponent, root.GetProperty("goals").GetArrayLength());
        Assert.Equal(human + opponent, printed.Split('\n').Count(l => l.Contains("GOAL by")));
        foreach (var field in new[] { "shots", "steals", "slides", "jumps", "possession", "coins" })
        {
            var side = root.GetProperty(field);
            Assert.True(side.GetProperty("human").GetDouble() >= 0 && side.GetProperty("opponent").GetDouble() >= 0, field);
        }
        Assert.True(root.GetProperty("possession").GetProperty("opponent").GetDouble() > 0);
        var attacks = root.GetProperty("attacks");
        // The comparison is by sequence, so renaming, adding or reordering an attack in the
        // summary fails here.
        Assert.Equal(["AoELightning", "AoEFirewall", "Cutouts", "Shockwave", "Landmines", "Rocket"], attacks.EnumerateObject().Select(p => p.Name));
        Assert.True(attacks.EnumerateObject().Sum(p => p.Value.GetInt32()) > 0, "the keeper never attacked");
        foreach (var side in new[] { "human", "opponent" })
            Assert.Equal(["Landmine", "Thunder", "Punch", "Rocket", "Shockwave", "Firewall", "DeathSphere"],
                root.GetProperty("attackHits").GetProperty(side).EnumerateObject().Select(p => p.Name));
        Assert.Contains("0 errors logged", printed);
    }

    [Fact]
    public void Seconds_cap_the_run_before_the_match_ends()
    {
        var (code, printed) = Run("--seconds", "30");
        Assert.Equal(0, code);
        Assert.Contains("Final score: ", printed);
        Assert.Contains("did not reach time-up", printed);
        // The pattern allows one more digit after 30.0, so the stop must be stamped from 30.00 to
        // 30.09 seconds.
        Assert.Matches(@"30\.0\ds  stopped", printed);
    }

    [Fact]
    public void An_unwritable_summary_fails_the_run_with_a_clear_message()
    {
        Directory.CreateDirectory(_data);
        string blocked = Path.Combine(_data, "a-folder");
        // A folder already standing at the summary's path makes the file write fail. The run must
        // then return 1 and name the path, not throw.
        Directory.CreateDirectory(blocked);
        var (code, printed) = Run("--seconds", "5", "--summary-json", blocked);
        Assert.Equal(1, code);
        Assert.Contains($"the summary couldn't be written to {blocked}", printed);
    }
}
