namespace Kestra.Integration.Tests.Match;

/// <summary>
/// Twenty seeds' whole matches against the summaries the program wrote for them: work on speed must leave every score,
/// goal and count where it was. The matches play with nothing presenting, so this also shows that leaving the
/// presentation-only components unstepped moves no gameplay. A change meant to move the matches records them again:
/// <c>for s in $(seq 1 20); do dotnet run -c Release --project src/Kestra.Client -- --data "$(mktemp -d)" --seed $s
/// --summary-json tests/Kestra.Integration.Tests/Match/Summaries/seed$(printf %02d $s).json; done</c>.
/// </summary>
public class RecordedSummaryTests
{
    const int Seeds = 20;

    [Fact]
    public void Twenty_seeds_play_the_recorded_matches()
    {
        var played = new string[Seeds];
        // A world per match, each on its own thread: worlds share nothing.
        Parallel.For(0, Seeds, i => played[i] = MatchHarness.Play(i + 1, presents: false).Summary);
        var differing = Enumerable.Range(1, Seeds).Where(seed => played[seed - 1] != Recorded(seed)).ToList();
        Assert.True(differing.Count == 0,
            $"seeds {string.Join(", ", differing)} played differently from the recording; the first played:\n{(differing.Count > 0 ? played[differing[0] - 1] : "")}");
    }

    static string Recorded(int seed) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Match", "Summaries", $"seed{seed:00}.json"));
}
