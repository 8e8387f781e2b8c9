using System.Text.RegularExpressions;
using Kestra.Engine;
using Kestra.Game.Generic;
using Xunit.Abstractions;

namespace Kestra.Integration.Tests.Match;

/// <summary>
/// Counts and traces a world's reads of the global accessors over some steady frames, and fails on a read from a site
/// not in the known list or on a listed site that no longer reads. A site is "accessor from reader &lt;- its caller", namespace Kestra.Game left out.
/// </summary>
static partial class SteadyReads
{
    /// <summary>Runs <paramref name="steady"/> (which returns the frames it stepped) with <paramref name="world"/>'s reads traced.</summary>
    public static void AssertOnlyKnownSites(World world, Func<long> steady, IReadOnlySet<string> knownSites, ITestOutputHelper output)
    {
        var before = GlobalReads.In(world);
        In(world, () => GlobalReads.Trace(true));
        long frames = steady();
        var reads = GlobalReads.In(world).Zip(before, (a, b) => a - b).ToArray();
        var sites = GlobalReads.Sites(world).ToDictionary(s => Normal(s.Key), s => s.Value);
        In(world, () => GlobalReads.Trace(false));

        Assert.True(frames > 1000, $"only {frames} steady frames");
        string figures = string.Join(", ", Enum.GetValues<GlobalReads.Accessor>().Select(a => $"{a} {reads[(int)a] / (double)frames:0.###}"));
        output.WriteLine($"{frames} steady frames; reads per frame: {figures}");
        foreach (var (site, count) in sites.OrderByDescending(s => s.Value)) output.WriteLine($"{count,8}  {site}");
        Assert.True(sites.Count < GlobalReads.TracedSites, "more read sites than a trace keeps");
        var unlisted = sites.Keys.Where(s => !knownSites.Contains(s)).Order(StringComparer.Ordinal).ToList();
        Assert.True(unlisted.Count == 0,
            $"the steady frames read global accessors ({figures} per frame) from sites not listed; give the component what it reads at its start:\n"
            + string.Join("\n", unlisted.Select(s => $"{sites[s],8}  {s}")));
        // The list only shrinks: a site that stopped reading is struck from it, so it cannot come back unseen.
        var gone = knownSites.Where(s => !sites.ContainsKey(s)).Order(StringComparer.Ordinal).ToList();
        Assert.True(gone.Count == 0, "listed sites that no longer read a global accessor; strike them from the list:\n" + string.Join("\n", gone));
    }

    static void In(World world, Action act)
    {
        using (world.Enter()) act();
    }

    // Compiler-made names of lambdas and routines carry numbers that move with every edit of their class.
    static string Normal(string site) => Numbered().Replace(site.Replace("Kestra.Game.", ""), "$1");

    [GeneratedRegex(@"(b__|d__|DisplayClass)\d+(_\d+)?")]
    private static partial Regex Numbered();
}
