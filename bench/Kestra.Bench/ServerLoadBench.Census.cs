using Kestra.Engine;
using Kestra.Game.Managers;

namespace Kestra.Bench;

public sealed partial class ServerLoadBench
{
    /// <summary>
    /// What a playing match's own world on the server holds and calls each frame: its objects and components by
    /// type (active ones), and the components in its per-step hook lists, over every match world of the server.
    /// Shows what a server match steps that it may not need to.
    /// </summary>
    static void PrintCensus(World server)
    {
        IReadOnlyList<MatchWorld> matches;
        using (server.Enter()) matches = Grid.NetworkManager.Sessions.Matches.Matches;
        var worlds = matches.Select(m => m.World).OfType<World>().ToList();
        if (worlds.Count == 0) return;
        string[] lists = HookCensusBench.Lists;
        var hooks = lists.ToDictionary(l => l, _ => new Dictionary<string, long>());
        var components = new Dictionary<string, int>();
        int objects = 0, active = 0;
        foreach (var world in worlds)
        {
            HookCensusBench.Count(world, hooks);
            foreach (var o in world.Objects)
            {
                objects++;
                if (!o.ActiveInHierarchy) continue;
                active++;
                foreach (var c in o.Components) components[c.GetType().Name] = components.GetValueOrDefault(c.GetType().Name) + 1;
            }
        }
        double n = worlds.Count;
        Console.WriteLine($"server census: over {worlds.Count} match worlds, per match: {objects / n:0.0} objects, {active / n:0.0} active, " +
                          $"{components.Values.Sum() / n:0.0} components on active objects");
        foreach (var l in lists)
        {
            Console.WriteLine($"server census: {l.TrimStart('_')} hooks, {hooks[l].Values.Sum() / n:0.0} a match");
            foreach (var (type, count) in hooks[l].OrderByDescending(kv => kv.Value)) Console.WriteLine($"  {count / n,6:0.0}  {type}");
        }
        Console.WriteLine("server census: components on active objects");
        foreach (var (type, count) in components.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  {count / n,6:0.0}  {type}");
    }
}
