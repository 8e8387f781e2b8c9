/*
 * Plays seeded boss fights in worlds of their own and prints time, allocated bytes and
 * allocation-free frames for each fight and for all of them together. Run throws away two warm-up
 * fights, then adds up what Fight returns for seeds 1 and up. Fight boots a world, starts the
 * boss, steps through the intro, and only then measures a fixed number of frames.
 */
using System.Diagnostics;
using Kestra.Engine;
using Kestra.Game.Boss;
using Kestra.Game.Cameras;
using Kestra.Game.Campaign;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Bench;

/// <summary>
/// The boss fight's phase 1 on a virtual clock: the boss punching, swinging and firing its lasers, and the keeper's
/// lightning and fire walls, at a player who stands in the middle and cannot die. What a frame costs and allocates
/// while all of that runs.
/// </summary>
public sealed class BossBench : IBench
{
    const float FightSeconds = 120;

    public string Name => "boss";
    public string Description => "per-frame cost and allocation of the boss fight's attacks [fights]";

    public void Run(string[] args)
    {
        int fights = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3;
        // Seeds 1000 and 1001 run only to get code compiled and caches filled; their figures are
        // dropped.
        for (int i = 0; i < 2; i++) Fight(seed: 1000 + i);
        double seconds = 0, bytes = 0, frames = 0, quiet = 0;
        for (int seed = 1; seed <= fights; seed++)
        {
            var f = Fight(seed);
            seconds += f.Seconds;
            bytes += f.Bytes;
            frames += f.Frames;
            quiet += f.Quiet;
            Console.WriteLine($"seed {seed}: {f.Frames} frames, {f.Seconds * 1e6 / f.Frames:0.0} µs and {(double)f.Bytes / f.Frames:0.#} bytes per frame, "
                + $"{100.0 * f.Quiet / f.Frames:0.#} % of frames allocate nothing; {f.Moves} boss moves finished");
        }
        Console.WriteLine($"{fights} fights: {seconds * 1e6 / frames:0.0} µs and {bytes / frames:0.#} bytes per frame, {100 * quiet / frames:0.#} % allocation-free");
    }

    /// <summary>
    /// Bytes, Frames and Quiet cover the measured frames; Quiet counts those that allocated nothing
    /// on the stepping thread.
    /// </summary>
    readonly record struct Figures(double Seconds, long Bytes, long Frames, long Quiet, int Moves);

    static Figures Fight(int seed)
    {
        using var world = GameContent.CreateWorld(new WorldOptions { Seed = seed });
        // Disposed in reverse order, so the entered scope ends before the world does.
        using var _ = world.Enter();
        world.Boot((int)LevelIndex.Bootstrap);
        world.Step();
        if (!K_BossButton.StartBossFight(null)) throw new InvalidOperationException("the boss fight did not start");
        // Looks the manager up at each call, so a change of instance while the world steps is
        // followed.
        var match = () => Grid.GameManager.CurrentInstance;
        int intro = 0;
        world.RunUntil(() => match().Players[0].Exists() && world.FindObjectOfType<K_BossIntroCamera>() is not null, 600);
        match().EventManager.Listen(KeeperEvents.BossIntroComplete, _ => intro++);
        int moves = 0;
        // Attached before the intro ends, so the count does not start with the measured frames.
        match().EventManager.Listen(MatchEvents.BossAttackFinished, () => moves++);
        if (!world.RunUntil(() => intro > 0, 1000)) throw new InvalidOperationException("the film did not end");
        var health = world.FindObjectOfType<K_PlayerHealthBar>()!.HealthSlider!;
        health.MaxValue = 1e9f;
        health.Value = 1e9f;
        match().Players[0]!.HasShield = true;

        int total = (int)(FightSeconds * 50);   // 50 frames a second
        long bytes = 0, quiet = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < total; i++)
        {
            // The counter covers this thread alone: what other threads allocate during a step is
            // not in the figures.
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += spent;
            if (spent == 0) quiet++;
        }
        clock.Stop();
        return new Figures(clock.Elapsed.TotalSeconds, bytes, total, quiet, moves);
    }
}
