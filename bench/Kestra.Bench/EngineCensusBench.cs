using System.Reflection;
using Kestra.Engine;

namespace Kestra.Bench;

/// <summary>
/// What the engine core itself walks in a steady match frame, beside the hook lists: the routines by what they wait
/// for, and the animators that play rather than rest, averaged over the frames of one offline match after kick-off.
/// </summary>
public sealed class EngineCensusBench : IBench
{
    public string Name => "engine-census";
    public string Description => "routines by wait and playing animators in the frames of a match [seed]";

    const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    public void Run(string[] args)
    {
        int seed = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1;
        var (world, run) = KickOff.Match(seed);
        using var _ = world;
        // The engine keeps these internal; read them by reflection.
        var scheduler = typeof(World).GetProperty("Routines", Inside)!.GetValue(world)!;
        var routinesField = scheduler.GetType().GetField("_routines", Inside)!;
        // The routines are a list held as a value: its array and count are read afresh each frame.
        var itemsField = routinesField.FieldType.GetField("_items", Inside)!;
        var routineCountField = routinesField.FieldType.GetField("_count", Inside)!;
        var system = world.Animation;
        var animatorsField = typeof(AnimationSystem).GetField("_animators", Inside)!;
        var countField = typeof(AnimationSystem).GetField("_count", Inside)!;
        var restingField = typeof(Animator).GetField("_resting", Inside)!;
        var routineCounts = new Dictionary<string, long>();
        var playing = new Dictionary<string, long>();
        long frames = 0;
        while (!run.Done(world) && !run.Report.Finished)
        {
            world.Step();
            frames++;
            var list = routinesField.GetValue(scheduler)!;
            var items = (Array)itemsField.GetValue(list)!;
            int listed = (int)routineCountField.GetValue(list)!;
            for (int i = 0; i < listed; i++)
            {
                var r = items.GetValue(i);
                var t = r!.GetType();
                var owner = (Component)t.GetField("Owner", Inside)!.GetValue(r)!;
                var kind = t.GetField("Kind", Inside)!.GetValue(r)!.ToString();
                string key = $"{owner?.GetType().Name}:{kind}";
                routineCounts[key] = routineCounts.GetValueOrDefault(key) + 1;
            }
            var animators = (Animator[])animatorsField.GetValue(system)!;
            int n = (int)countField.GetValue(system)!;
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a is null || (bool)restingField.GetValue(a)! || !a.IsActiveAndEnabled) continue;
                string key = a.SceneObject.Name;
                playing[key] = playing.GetValueOrDefault(key) + 1;
            }
        }
        Console.WriteLine($"routines: {routineCounts.Values.Sum() / (double)frames:0.0} a frame");
        foreach (var (k, v) in routineCounts.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  {v / (double)frames,6:0.00}  {k}");
        Console.WriteLine($"animators playing: {playing.Values.Sum() / (double)frames:0.0} a frame, of {system.Count}");
        foreach (var (k, v) in playing.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  {v / (double)frames,6:0.00}  {k}");
    }
}
