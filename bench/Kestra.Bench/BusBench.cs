/*
 * Compares the time and allocation of sending a plain event and one that carries a record, each on
 * its own event manager with three listeners. Run sets up both managers, and Report times each
 * send in a tight loop.
 */
using System.Diagnostics;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;

namespace Kestra.Bench;

/// <summary>One send to three listeners, plain and with a record: neither builds a bag.</summary>
public sealed class BusBench : IBench
{
    public string Name => "bus";
    public string Description => "match bus: a plain and a typed send to three listeners [sends]";

    public void Run(string[] args)
    {
        int sends = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 2_000_000;
        // Gives each listener a visible effect, so its work cannot be dropped as dead code.
        int sink = 0;

        var plain = new EventManager();
        for (int i = 0; i < 3; i++) plain.Listen(MatchEvents.TimeUp, () => sink++);

        var typed = new EventManager();
        for (int i = 0; i < 3; i++) typed.Listen(KeeperEvents.ScoreChanged, s => sink += s.PlayerID);

        Console.WriteLine($"sends: {sends}");
        Report("plain, plain listeners", sends, () => plain.Send(MatchEvents.TimeUp));
        // The record is built inside the timed action, so making it is part of the cost.
        Report("record, typed listeners", sends, () => typed.Send(KeeperEvents.ScoreChanged, new GoalScored(1)));
        GC.KeepAlive(sink);
    }

    static void Report(string what, int sends, Action send)
    {
        for (int i = 0; i < 10_000; i++) send();
        // Read before the stopwatch is created, so that one object is counted too; over 2,000,000
        // sends it rounds to 0.0 bytes.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < sends; i++) send();
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{what,-26} {watch.Elapsed.TotalNanoseconds / sends,7:0.0} ns, {(double)bytes / sends,6:0.0} bytes per send");
    }
}
