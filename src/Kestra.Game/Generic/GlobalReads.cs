using System.Diagnostics;
using Kestra.Game.Managers;

namespace Kestra.Game.Generic;

/// <summary>
/// Debug builds tally, per world, the reads of the global accessors (the registry of persistent managers, the local
/// match, the static instances of managers), so a test can show that the steady frames of a match use only what
/// their components were given. Release builds compile the tally away.
/// </summary>
public static class GlobalReads
{
    public enum Accessor { Grid, CurrentInstance, GetMyInstance, StaticInstance }

    /// <summary>How many call sites a trace keeps, each with its count.</summary>
    public const int TracedSites = 100;

    sealed class Tally
    {
        public readonly long[] Reads = new long[Enum.GetValues<Accessor>().Length];
        public Dictionary<string, int>? Sites;
        public int StartUpDepth;
    }

    static readonly WorldLocal<Tally?> _tally = new();

    /// <summary>Counts one read in the current world (none without a world).</summary>
    [Conditional("DEBUG")]
    public static void Note(Accessor accessor)
    {
        if (World.Current is null) return;
        var tally = _tally.Value ??= new Tally();
        if (tally.StartUpDepth > 0) return;
        tally.Reads[(int)accessor]++;
        if (tally.Sites is not { } sites) return;
        string site = accessor + " from " + Site();
        if (sites.Count < TracedSites || sites.ContainsKey(site)) sites[site] = sites.GetValueOrDefault(site) + 1;
    }

    /// <summary>
    /// Marks the reads a component makes while it takes what it needs at its creation or start (its start-up, where
    /// the global accessors belong), until the matching <see cref="EndStartUp"/>.
    /// </summary>
    [Conditional("DEBUG")]
    public static void BeginStartUp()
    {
        if (World.Current is null) return;
        (_tally.Value ??= new Tally()).StartUpDepth++;
    }

    [Conditional("DEBUG")]
    public static void EndStartUp()
    {
        if (World.Current is null) return;
        (_tally.Value ??= new Tally()).StartUpDepth--;
    }

    /// <summary>Reads what a holder takes once, as its start-up (see <see cref="BeginStartUp"/>).</summary>
    public static T AtStartUp<T>(Func<T> read)
    {
        BeginStartUp();
        try { return read(); }
        finally { EndStartUp(); }
    }

    /// <summary>The reads so far in <paramref name="world"/>, one figure per accessor (all zero in a Release build).</summary>
    public static long[] In(World world) => _tally.In(world)?.Reads.ToArray() ?? new long[Enum.GetValues<Accessor>().Length];

    /// <summary>Starts or stops keeping the call sites of the reads in the current world (costly: a stack walk each).</summary>
    public static void Trace(bool on)
    {
        var tally = _tally.Value ??= new Tally();
        tally.Sites = on ? tally.Sites ?? [] : null;
    }

    /// <summary>The call sites kept while tracing in <paramref name="world"/>, with their counts.</summary>
    public static IReadOnlyDictionary<string, int> Sites(World world) => _tally.In(world)?.Sites ?? [];

    // The first two frames outside the accessors: the game code that read one, and its caller.
    static string Site()
    {
        var found = new List<string>(2);
        foreach (var frame in new StackTrace(2, fNeedFileInfo: false).GetFrames())
        {
            var method = frame.GetMethod();
            var type = method?.DeclaringType;
            if (type is null) continue;
            if (found.Count == 0 && (type == typeof(GlobalReads) || type.Name is "Grid" || type.Name.StartsWith("ManagerSlot", StringComparison.Ordinal)
                || method!.Name is "get_ins" or "get_instance" or "get_Instance" or "get_CurrentInstance" or "GetMyInstance"))
                continue;
            found.Add($"{type.FullName}.{method!.Name}");
            if (found.Count == 2) break;
        }
        return found.Count == 0 ? "?" : string.Join(" <- ", found);
    }
}
