/*
 * Finds the per-frame cost of two running players by subtraction. Run has Build make one world
 * with only the managers and another with a human on the stick and an AI player, passes each to
 * Measure, and prints both results and their difference. Build hands over a live world, and
 * Measure disposes it after timing, so a world can be measured only once. During the run, Finger
 * feeds the stick and Circler turns the AI's input, so neither player stands idle.
 */
using System.Diagnostics;
using System.Numerics;
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Controls;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Bench;

/// <summary>Two footballers running in circles, one on a finger-held stick and one on the AI's input, frame after frame.</summary>
public sealed class PlayerBench : IBench
{
    public string Name => "player";
    public string Description => "player, movement and stick per frame: a human on the stick and an AI running circles [frames]";

    /// <summary>Holds a finger on the stick and circles it.</summary>
    sealed class Finger : IInputDriver
    {
        long _frame;

        public void Feed(InputDevice device)
        {
            // Counts from 1, so the first feed presses at the centre and later ones drag on a
            // circle of radius 120. At 0.02 radians a frame, one turn takes about 314 frames.
            long f = ++_frame;
            var centre = new Vector2(270, 270);
            if (f == 1) device.Press(0, centre);
            else device.Move(0, centre + 120 * new Vector2(MathF.Cos(f * 0.02f), MathF.Sin(f * 0.02f)));
        }
    }

    /// <summary>Turns the AI's wanted direction slowly round.</summary>
    sealed class Circler : Component
    {
        public K_PlayerMovement? Movement;
        protected override void OnFrame()
        {
            // At 0.4 radians per second of world time, a full turn takes about 15.7 seconds.
            float a = Time.Now * 0.4f;
            if (Movement is not null) Movement.AIInput = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        }
    }

    public void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        var (emptyUs, emptyBytes) = Measure(Build(withPlayers: false), frames);
        var (playUs, playBytes) = Measure(Build(withPlayers: true), frames);
        Console.WriteLine($"frames: {frames}");
        Console.WriteLine($"managers only:         {emptyUs:0.000} us, {emptyBytes:0.00} bytes allocated");
        Console.WriteLine($"two running players:   {playUs:0.000} us, {playBytes:0.00} bytes allocated");
        Console.WriteLine($"players' share:        {playUs - emptyUs:0.000} us, {playBytes - emptyBytes:0.00} bytes per frame");
    }

    static World Build(bool withPlayers)
    {
        var world = GameContent.CreateWorld(new WorldOptions { Seed = 1 });
        using var _ = world.Enter();
        Grid.NetworkManager.OfflineMode = true;
        world.Step();
        Grid.GameManager.InputEnabled = true;
        var match = Grid.GameManager.CurrentInstance = new K_GameManager.GameInstance(-1);
        // The bare world also goes without the stick, the canvas and the Finger driver, so their
        // cost lands in the players' share.
        if (!withPlayers) return world;

        var canvas = new SceneObject("hud").AddComponent<Canvas>();
        var stick = new SceneObject("Stick") { Tag = "Joystick" }.AddComponent<K_AnalogArea>();
        var zone = new SceneObject("zone");
        zone.Transform.SetParent(canvas.Transform, keepWorld: false);
        var rect = zone.AddComponent<RectTransform>();
        rect.Anchor = rect.Pivot = Vector2.Zero;
        // The zone must cover the finger's whole circle, which spans 150 to 390 on both axes.
        rect.Size = new Vector2(860, 900);
        var ring = new SceneObject("ring");
        ring.Transform.SetParent(canvas.Transform, keepWorld: false);
        ring.AddComponent<RectTransform>().Size = new Vector2(300);
        stick.AnalogArea = ring.AddComponent<Image>();
        // The ring is display only; pointer events are wired to the zone.
        stick.AnalogArea.RaycastTarget = false;
        stick.SmallArea = zone.AddComponent<Image>();
        var events = zone.AddComponent<PointerEvents>();
        events.Pressed += stick.ShowAnalog;
        events.Dragged += stick.OnPointerMove;
        events.Released += _ => stick.HideAnalog();

        for (int i = 0; i < 2; i++)
        {
            var player = world.Instantiate(GameContent.PlayerTemplateName, new Vector3(i * 6 - 3, 0, 0), Quaternion.Identity).GetComponent<K_PlayerController>()!;
            match.Players[i] = player;
            player.PlayerID = i;
            player.Init(aiControl: i == 1);
            player.StaminaRegenerationRate = 0;
            if (i == 1) player.SceneObject.AddComponent<Circler>().Movement = player.PlayerMovement;
        }
        // Sent once both players are in match.Players and initialised, so the start event finds a
        // complete match.
        match.EventManager.Send(MatchEvents.LevelStart);
        world.Input.Driver = new Finger();
        return world;
    }

    static (double microseconds, double bytes) Measure(World world, int frames)
    {
        // These 1000 frames keep first-call compilation and start-up allocation out of the
        // readings.
        world.RunFrames(1000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        world.RunFrames(frames);
        clock.Stop();
        // Read before Dispose, so tearing down the world is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Dispose();
        return (clock.Elapsed.TotalMicroseconds / frames, (double)allocated / frames);
    }
}
