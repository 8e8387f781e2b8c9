using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestra.Engine;
using Kestra.Game.Ball;
using Kestra.Game.Content;
using Kestra.Game.Genzo;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Bench;

/// <summary>
/// A match pitch with its ball and keeper in steady play, offline: the ball loose and rolling, the keeper walking
/// after it. The match server's cost per match (one world each) is what the server-load bench measures.
/// </summary>
public sealed class PitchBench : IBench
{
    public string Name => "pitch";
    public string Description => "frame cost and allocation of ball and keeper on an offline pitch";

    public void Run(string[] args) => Measure("offline, 1 pitch");

    static void Measure(string label)
    {
        using var world = GameContent.CreateWorld(new WorldOptions { Seed = 5 });
        var ball = Build(world);
        int frame = 0;
        void Frame() => Step(world, ball, ref frame);
        var warm = Stopwatch.StartNew();
        while (frame < 400 || warm.Elapsed.TotalSeconds < 1.5) Frame();

        const int frames = 2000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) Frame();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{label}: {sw.Elapsed.TotalMicroseconds / frames:0.0} us per frame, {(double)bytes / frames:0.#} bytes allocated per frame");
    }

    /// <summary>One frame of the pitch: every 4 s the ball is sent rolling across the field again.</summary>
    internal static void Step(World world, K_BallRigidbody ball, ref int frame)
    {
        if (frame++ % 200 == 0)
            using (world.Enter())
                ball.GetComponent<Rigidbody>()!.Velocity = new Vector3((frame / 200 % 2 == 0 ? 1 : -1) * 6, 0, 1);
        world.Step();
    }

    /// <summary>Boots a game world and sets up a pitch with its ball loose and its keeper walking after it.</summary>
    internal static K_BallRigidbody Build(World world)
    {
        using (world.Enter())
        {
            world.Boot((int)LevelIndex.Bootstrap);
            world.Step();
            var gm = Grid.GameManager;
            Grid.NetworkManager.OfflineMode = true;
            gm.InputEnabled = true;
            var match = gm.CurrentInstance;
            var pitch = world.Instantiate(gm.FieldTemplate!, Vector3.Zero, Quaternion.Identity).GetComponent<K_PlayingField>()!;
            pitch.GameID = 0;
            match.PlayingField = pitch;
            pitch.GenerateField();
            world.RunFrames(6);
            match.Ball = world.Instantiate(gm.BallTemplate!, new Vector3(0, 1, 0), Quaternion.Identity, pitch.Transform).GetComponent<K_BallRigidbody>();
            match.Genzo = world.Instantiate(gm.GenzoTemplate!, gm.GenzoPosition, Quaternion.Identity, pitch.Transform).GetComponent<K_Genzo>();
            match.GameIsRunning = true;
            var ball = match.Ball!;
            world.Step();
            ball.SetCollidersEnabled(true, false);
            ball.EnableAndRelease();
            match.Genzo!.GenzoAnimation!.GenzoMovement!.MovingTowardBall = true;
            return ball;
        }
    }
}
