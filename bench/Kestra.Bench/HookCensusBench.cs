using System.Collections;
using System.Reflection;
using Kestra.Engine;

namespace Kestra.Bench;

/// <summary>
/// Which components a steady match frame calls: the per-step hook lists counted by component type, averaged over the
/// frames of one offline match after kick-off. Shows what is worth putting to sleep.
/// </summary>
public sealed class HookCensusBench : IBench
{
    public string Name => "hooks";
    public string Description => "components in the per-frame hook lists of a match, by type [seed]";

    public void Run(string[] args)
    {
        int seed = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1;
        var (world, run) = KickOff.Match(seed);
        using var _ = world;
        string[] lists = Lists;
        var counts = lists.ToDictionary(l => l, _ => new Dictionary<string, long>());
        long frames = 0;
        while (!run.Done(world) && !run.Report.Finished)
        {
            world.Step();
            frames++;
            Count(world, counts);
        }
        foreach (var l in lists)
        {
            Console.WriteLine($"{l.TrimStart('_')}: {counts[l].Values.Sum() / (double)frames:0.0} components a frame");
            foreach (var (type, n) in counts[l].OrderByDescending(kv => kv.Value)) Console.WriteLine($"  {n / (double)frames,6:0.0}  {type}");
        }
    }

    /// <summary>The per-step hook lists, by their field names in the engine's lifecycle.</summary>
    internal static readonly string[] Lists = ["_physics", "_frame", "_late"];

    /// <summary>Adds the components now in each of the world's hook lists to <paramref name="counts"/>, by type.</summary>
    internal static void Count(World world, Dictionary<string, Dictionary<string, long>> counts)
    {
        // The lists are the engine's own; read them by reflection so the engine keeps them internal.
        var lifecycle = typeof(World).GetProperty("Lifecycle", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(world)!;
        foreach (var l in Lists)
        {
            var hookList = lifecycle.GetType().GetField(l, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(lifecycle)!;
            var items = (IList)hookList.GetType().GetField("_items", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(hookList)!;
            foreach (var c in items) counts[l][c!.GetType().Name] = counts[l].GetValueOrDefault(c.GetType().Name) + 1;
        }
    }
}
