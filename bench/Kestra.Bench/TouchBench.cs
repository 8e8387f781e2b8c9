/*
 * Measures what input and touch routing cost per frame by running two worlds with the same
 * interface, one with a scripted input driver and one without, and printing the difference as the
 * input's share. Run builds both worlds first, then hands each to Measure, which warms it up,
 * times it and disposes it, so a world can be measured only once. Both must keep the same widgets,
 * or the subtraction would count more than input.
 */
using System.Diagnostics;
using System.Numerics;
using Kestra.Engine;

namespace Kestra.Bench;

/// <summary>Two fingers working a stick and a flick zone on a menu-sized interface, frame after frame.</summary>
public sealed class TouchBench : IBench
{
    public string Name => "touch";
    public string Description => "input and touch routing per frame: two fingers on a 200-widget interface [frames]";

    /// <summary>Keeps one finger circling on the stick and flicks with another every 25 frames.</summary>
    sealed class TwoFingers : IInputDriver
    {
        /// <summary>
        /// Raised before use, so the first fed frame is 1: the stick finger is pressed then and
        /// only moved afterwards.
        /// </summary>
        long _frame;

        public void Feed(InputDevice device)
        {
            long f = ++_frame;
            // A tenth of a radian per frame makes a full circle in about 63 frames, 80 units
            // around (300, 300), which stays inside the "stick" widget.
            float a = f * 0.1f;
            if (f == 1) device.Press(0, new(300, 300));
            else device.Move(0, new Vector2(300, 300) + 80 * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            // Pressed on frame 1, moved on 3, released on 4, then idle until frame 26 presses
            // again.
            switch (f % 25)
            {
                case 1: device.Press(1, new(1500, 300)); break;
                case 3: device.Move(1, new(1520, 500)); break;
                case 4: device.Release(1); break;
            }
            // Holds the key for ten frames in every fifty: down at 50, up at 60.
            if (f % 50 == 0) device.KeyDown(Key.D);
            if (f % 50 == 10) device.KeyUp(Key.D);
        }
    }

    /// <summary>
    /// Each handler only stores a position, so its own work adds little to the measured time.
    /// </summary>
    sealed class Sink : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public Vector2 Last;
        public void OnPointerDown(PointerEventData p) => Last = p.Position;
        public void OnDrag(PointerEventData p) => Last = p.Position;
        public void OnPointerUp(PointerEventData p) => Last = p.Position;
    }

    public void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        var quiet = Build(driven: false);
        var busy = Build(driven: true);
        var (quietUs, quietBytes) = Measure(quiet, frames);
        var (busyUs, busyBytes) = Measure(busy, frames);
        Console.WriteLine($"frames: {frames}");
        Console.WriteLine($"empty frame:          {quietUs:0.000} us, {quietBytes:0.00} bytes allocated");
        Console.WriteLine($"two fingers and keys: {busyUs:0.000} us, {busyBytes:0.00} bytes allocated");
        Console.WriteLine($"input share:          {busyUs - quietUs:0.000} us, {busyBytes - quietBytes:0.00} bytes per frame");
    }

    static World Build(bool driven)
    {
        var world = new World();
        // Stays entered until Build returns, covering the creation of the objects below, which are
        // not passed the world.
        using var _ = world.Enter();
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        Widget<Sink>(canvas.Transform, "stick", new(0, 0), new(960, 1080));
        Widget<Sink>(canvas.Transform, "flick", new(960, 0), new(1920, 1080));
        // A menu's worth of buttons over the top band, outside the fingers' paths.
        for (int i = 0; i < 200; i++)
            Widget<Button>(canvas.Transform, "button " + i, new(i % 20 * 96, 1000 - i / 20 * 8), new(i % 20 * 96 + 90, 1006 - i / 20 * 8))
                .SceneObject.AddComponent<Image>();
        if (driven) world.Input.Driver = new TwoFingers();
        return world;
    }

    static T Widget<T>(Transform parent, string name, Vector2 min, Vector2 max) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, keepWorld: false);
        var rect = obj.AddComponent<RectTransform>();
        // With both at zero, min can serve directly as the position: "flick" sits at (960, 0) with
        // size (960, 1080).
        rect.Anchor = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = min;
        rect.Size = max - min;
        return obj.AddComponent<T>();
    }

    static (double microseconds, double bytes) Measure(World world, int frames)
    {
        // Unmeasured frames first, so start-up compilation and first-use allocations weigh less on
        // the averages.
        world.RunFrames(1000);
        // Counts this thread's allocations only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        world.RunFrames(frames);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Dispose();
        return (clock.Elapsed.TotalMicroseconds / frames, (double)allocated / frames);
    }
}
