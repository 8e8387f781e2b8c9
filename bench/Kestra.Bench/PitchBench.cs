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
/// Match pitches with their ball and keeper in steady play: the ball loose and rolling, the keeper walking after
/// it. Offline one pitch; then N server pitches stacked 100 apart in one world, the match server's former layout
/// (it now gives each match a world of its own).
/// </summary>
public sealed class PitchBench : IBench
{
    public string Name => "pitch";
    public string Description => "frame cost and allocation of ball and keeper: offline, and N server matches (default 20)";

    public void Run(string[] args)
    {
        int matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        Measure("offline, 1 pitch", server: false, 1);
        Measure($"server, {matches} pitches", server: true, matches);
    }

    static void Measure(string label, bool server, int count)
    {
        using var world = GameContent.CreateWorld(new WorldOptions { Seed = 5 });
        var balls = new List<K_BallRigidbody>();
        using (world.Enter())
        {
            world.Boot((int)LevelIndex.Bootstrap);
            world.Step();
            var gm = Grid.GameManager;
            var nm = Grid.NetworkManager;
            nm.IsServer = server;
            nm.OfflineMode = !server;
            gm.InputEnabled = true;
            for (int id = 1; id <= count; id++)
            {
                var match = server ? new K_GameManager.GameInstance(id) : gm.CurrentInstance;
                if (server) Register(gm, match);
                var pitch = world.Instantiate(gm.FieldTemplate!, Vector3.Zero, Quaternion.Identity).GetComponent<K_PlayingField>()!;
                pitch.GameID = server ? id : 0;
                pitch.Level = server ? id : 0;
                match.PlayingField = pitch;
                pitch.GenerateField();
                world.RunFrames(6);
                var up = new Vector3(0, pitch.Transform.Position.Y, 0);
                match.Ball = world.Instantiate(gm.BallTemplate!, up + new Vector3(0, 1, 0), Quaternion.Identity, pitch.Transform).GetComponent<K_BallRigidbody>();
                match.Genzo = world.Instantiate(gm.GenzoTemplate!, up + gm.GenzoPosition, Quaternion.Identity, pitch.Transform).GetComponent<K_Genzo>();
                match.GameIsRunning = true;
                balls.Add(match.Ball!);
            }
            world.Step();
            foreach (var ball in balls)
            {
                ball.SetCollidersEnabled(true, false);
                ball.EnableAndRelease();
                ball.Genzo().GenzoAnimation!.GenzoMovement!.MovingTowardBall = true;
            }
        }
        int frame = 0;
        void Frame()
        {
            // Every 4 s each ball is sent rolling across the field again.
            if (frame++ % 200 == 0)
                using (world.Enter())
                    foreach (var ball in balls)
                        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3((frame / 200 % 2 == 0 ? 1 : -1) * 6, 0, 1);
            world.Step();
        }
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

    static void Register(K_GameManager gm, K_GameManager.GameInstance match)
        => typeof(K_GameManager).GetMethod("AddInstance", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(gm, [match]);
}

static class BallExtensions
{
    public static K_Genzo Genzo(this K_BallRigidbody ball) => Grid.GameManager.GetMyInstance(ball.SceneObject)!.Genzo!;
}
