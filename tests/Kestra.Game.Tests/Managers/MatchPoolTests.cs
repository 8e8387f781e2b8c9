/*
 * Checks that MatchPool.Run steps each item once per round on a bounded set of threads, the
 * caller's among them, and returns the index of the first item that answered true, or -1. Work is
 * the probe: it counts its steps, notes the threads it ran on and fails if two threads step it at
 * once. The tests read its plain fields only between rounds, after Run has returned.
 */
using System.Collections.Concurrent;
using Kestra.Engine;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Managers;

public class MatchPoolTests
{
    sealed class Work(Action? body = null) : IMatchStep
    {
        public int Steps;
        public bool Wants;
        public readonly ConcurrentBag<int> Threads = [];
        int _inside;

        public bool Step()
        {
            // The counter is 1 for a lone thread; a second one entering before the first has left
            // gets 2 and throws.
            if (Interlocked.Increment(ref _inside) != 1) throw new InvalidOperationException("stepped on two threads at once");
            Threads.Add(Environment.CurrentManagedThreadId);
            Steps++;
            // Lowered even when the body throws, so that one failure is not taken for an overlap
            // in the next round.
            try { body?.Invoke(); }
            finally { Interlocked.Decrement(ref _inside); }
            return Wants;
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 7)]
    [InlineData(4, 3)]
    [InlineData(4, 40)]
    [InlineData(15, 100)]
    public void Every_item_steps_once_a_round_on_one_thread_at_a_time_and_the_pool_keeps_its_threads(int threads, int items)
    {
        using var pool = new MatchPool(threads);
        var work = Enumerable.Range(0, items).Select(_ => new Work(() => Thread.SpinWait(200))).ToList();
        for (int round = 1; round <= 20; round++)
        {
            pool.Run(work);
            Assert.All(work, w => Assert.Equal(round, w.Steps));
        }
        int used = work.SelectMany(w => w.Threads).Distinct().Count();
        // Measured over all 20 rounds, so threads made anew for each round would exceed the limit.
        // The lower bound is only 1, as a quick thread may take many items.
        Assert.InRange(used, 1, threads);
        if (threads == 1) Assert.Equal([Environment.CurrentManagedThreadId], work.SelectMany(w => w.Threads).Distinct());
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(4, 40)]
    [InlineData(15, 100)]
    public void A_round_tells_the_first_item_whose_step_answered_true(int threads, int items)
    {
        using var pool = new MatchPool(threads);
        var work = Enumerable.Range(0, items).Select(_ => new Work(() => Thread.SpinWait(50))).ToList();
        // None, the first, the last, one in the middle with later ones too, and every one.
        int[][] answering = [[], [0], [items - 1], [items / 2, items / 2 + 1, items - 1], [.. Enumerable.Range(0, items)]];
        foreach (var these in answering)
        {
            // Sets each item anew, so no answer carries over. With 40 items the middle case is 20,
            // 21 and 39, and the round must tell 20, whichever thread finishes first.
            for (int i = 0; i < items; i++) work[i].Wants = these.Contains(i);
            Assert.Equal(these.Length == 0 ? -1 : these.Min(), pool.Run(work));
        }
    }

    [Fact]
    public void A_pool_thread_starts_each_round_with_no_world_current()
    {
        using var pool = new MatchPool(3);
        int caller = Environment.CurrentManagedThreadId;
        using var leaker = new World();
        // Three items that wait for each other: each round, each of the three threads takes one.
        using var together = new Barrier(3);
        bool leak = true;
        var seen = new ConcurrentBag<World?>();
        var work = Enumerable.Range(0, 3).Select(_ => new Work(() =>
        {
            together.SignalAndWait();
            if (Environment.CurrentManagedThreadId == caller) return;
            // A piece of work that left its world entered must not hand it to the next round on its thread.
            if (leak) leaker.Enter();
            else seen.Add(World.Current);
        })).ToList();
        pool.Run(work);
        leak = false;
        pool.Run(work);
        // Three threads less the caller, which returns early, leave two records from the second
        // round; the leaking round adds none.
        Assert.Equal(2, seen.Count);
        Assert.All(seen, Assert.Null);
    }
}
