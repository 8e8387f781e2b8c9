/*
 * Tests input from the device reports up to what a component reads in its frame hook. Most tests
 * script reports for given frames with ScriptedInput, let a Probe write one string per frame
 * through the static facade, and compare the whole list, so a state that shows a frame early, late
 * or twice fails. Others drive the world's device directly and read its input between steps. They
 * cover keys, smoothed axes, touches, bad reports, tilt and screen size.
 */
using System.Numerics;

namespace Kestra.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>Reads the input the way game code does, from its frame hook.</summary>
    sealed class Probe : Component
    {
        public readonly List<string> Frames = [];
        /// <summary>
        /// Runs inside the frame hook, where the static facade finds the world being stepped. The
        /// empty default lets a test run without reading anything.
        /// </summary>
        public Func<string> Read = () => "";
        protected internal override void OnFrame() => Frames.Add(Read());
    }

    static (World world, ScriptedInput input, Probe probe) Setup(Func<string> read)
    {
        var world = new World();
        var input = new ScriptedInput(world);
        // The world is entered just long enough to make the probe in it. The caller gets the world
        // back open and disposes it.
        using (world.Enter()) { var probe = new SceneObject("probe").AddComponent<Probe>(); probe.Read = read; return (world, input, probe); }
    }

    [Fact]
    public void A_key_press_shows_for_exactly_one_frame_and_its_release_likewise()
    {
        var (world, input, probe) = Setup(() =>
            $"{(Kestra.Engine.Input.IsHeld(Key.Space) ? "H" : "-")}{(Kestra.Engine.Input.WasPressed(Key.Space) ? "P" : "-")}{(Kestra.Engine.Input.WasReleased(Key.Space) ? "R" : "-")}");
        // Frame numbers start at 1, so At(2) shows in the second string. Each string holds H for
        // held, P for pressed and R for released, with a dash for what is not so.
        input.At(2).KeyDown(Key.Space).At(5).KeyUp(Key.Space);
        // Down and up between two frames: pressed and released in one frame, never seen held.
        input.At(7).KeyDown(Key.Space).KeyUp(Key.Space);
        world.RunFrames(8);
        Assert.Equal(["---", "HP-", "H--", "H--", "--R", "---", "-PR", "---"], probe.Frames);
        world.Dispose();
    }

    [Fact]
    public void Keyboard_axes_are_raw_at_once_and_smoothed_over_time()
    {
        var (world, input, probe) = Setup(() =>
            FormattableString.Invariant($"{Kestra.Engine.Input.RawAxis("Horizontal")} {Kestra.Engine.Input.Axis("Horizontal"):0.00} {Kestra.Engine.Input.RawAxis("Vertical")}"));
        // The raw value follows the keys at once while the smoothed one moves 0.06 a frame. It
        // reaches 0.12, falls to 0.06 when both directions are held, then jumps to 0 and on to
        // -0.06 within the reversal frame; without that jump it would read 0.00 there.
        input.At(1).KeyDown(Key.D).KeyDown(Key.UpArrow)
             .At(3).KeyDown(Key.LeftArrow)   // both ways held: no direction
             .At(4).KeyUp(Key.D)              // reversal: the smoothed value drops to 0 first
             .At(5).KeyUp(Key.LeftArrow).KeyUp(Key.UpArrow);
        world.RunFrames(6);
        // 3 units per second at 50 frames per second is 0.06 a frame.
        Assert.Equal(["1 0.06 1", "1 0.12 1", "0 0.06 1", "-1 -0.06 1", "0 0.00 0", "0 0.00 0"], probe.Frames);
        world.Dispose();
    }

    [Fact]
    public void A_smoothed_axis_reaches_full_deflection_and_stays_there()
    {
        var (world, input, _) = Setup(() => "");
        input.KeyDown(Key.A);
        // 20 frames at 0.06 would come to 1.2, so this passes only if the value stops at exactly
        // 1. It gets there in frame 17, as 16 frames give 0.96.
        world.RunFrames(20);
        Assert.Equal(-1f, world.Input.Axis("Horizontal"));
        world.Dispose();
    }

    // Changes made while nothing new comes from the device, an axis resting at its keys' value: each still shows.
    public static TheoryData<string, Action<InputState>> ChangesAtRest => new()
    {
        { "gravity turned below zero", i => i.AxisGravity = -3 },
        { "gravity turned to nothing", i => i.AxisGravity = float.NaN },
        { "sensitivity below zero, a key held", i => { i.AxisSensitivity = -3; i.Device.KeyDown(Key.D); } },
        { "a key held, then its axis left to rest", i => i.Device.KeyDown(Key.A) },
        { "the mouse moved", i => i.Device.MoveMouse(new Vector2(5, -2)) },
        { "a finger down and up between frames", i => { i.Device.Press(3, new Vector2(10, 10)); i.Device.Release(3); } },
    };

    [Theory]
    [MemberData(nameof(ChangesAtRest))]
    public void A_change_to_the_input_or_its_settings_while_the_device_is_quiet_shows_as_the_formulas_give(string name, Action<InputState> change)
    {
        var world = new World();
        Probe probe;
        using (world.Enter()) probe = new SceneObject("probe").AddComponent<Probe>();
        probe.Read = () => FormattableString.Invariant(
            $"{Kestra.Engine.Input.Axis("Horizontal"):R} {Kestra.Engine.Input.Axis("Mouse X"):R} {Kestra.Engine.Input.TouchCount}");
        // Lets the input come to rest first, so that the change has to wake it. These frames are
        // the x3 that begins each expected text.
        world.RunFrames(3);
        change(world.Input);
        // With the 3 frames before, the run lengths in an expected text add up to 23. The R format
        // prints enough digits for a difference in the last bit to fail, hence values such as
        // 0.17999999.
        world.RunFrames(20);
        Assert.Equal(Expected[name], Runs(probe.Frames));
        world.Dispose();
    }

    // Each run of equal frames as its value and its length.
    static string Runs(List<string> frames)
    {
        var runs = new List<string>();
        // Frames a, a, b give "a x2 | b x1", and no frames give an empty text. The inner loop
        // leaves n at 1 or more, so the outer one moves on.
        for (int i = 0, n; i < frames.Count; i += n)
        {
            for (n = 1; i + n < frames.Count && frames[i + n] == frames[i]; n++) { }
            runs.Add($"{frames[i]} x{n}");
        }
        return string.Join(" | ", runs);
    }

    /// <summary>
    /// Keyed by the names in ChangesAtRest; a new change needs its entry here or the lookup throws.
    /// The values are Horizontal, Mouse X and the touch count. Odd settings are pinned as they come
    /// out: with a sensitivity of -3 the axis passes 1 and swings between 1.02 and 0.96 instead of
    /// settling. A mouse move of 5 reads as 0.5, for one frame.
    /// </summary>
    static readonly Dictionary<string, string> Expected = new()
    {
        ["gravity turned below zero"] = "0 0 0 x3 | 0.06 0 0 x1 | 0 0 0 x1 | 0.06 0 0 x1 | 0 0 0 x1 | 0.06 0 0 x1 | 0 0 0 x1 | 0.06 0 0 x1 | 0 0 0 x1 | 0.06 0 0 x1 | 0 0 0 x1 | 0.06 0 0 x1 | 0 0 0 x1 | 0.06 0 0 x1 | 0 0 0 x1 | 0.06 0 0 x1 | 0 0 0 x1 | 0.06 0 0 x1 | 0 0 0 x1 | 0.06 0 0 x1 | 0 0 0 x1",
        ["gravity turned to nothing"] = "0 0 0 x3 | NaN 0 0 x20",
        ["sensitivity below zero, a key held"] = "0 0 0 x3 | 0.06 0 0 x1 | 0.12 0 0 x1 | 0.17999999 0 0 x1 | 0.24 0 0 x1 | 0.29999998 0 0 x1 | 0.35999998 0 0 x1 | 0.42 0 0 x1 | 0.48 0 0 x1 | 0.53999996 0 0 x1 | 0.59999996 0 0 x1 | 0.65999997 0 0 x1 | 0.71999997 0 0 x1 | 0.78 0 0 x1 | 0.84 0 0 x1 | 0.9 0 0 x1 | 0.96 0 0 x1 | 1.02 0 0 x1 | 0.96 0 0 x1 | 1.02 0 0 x1 | 0.96 0 0 x1",
        ["a key held, then its axis left to rest"] = "0 0 0 x3 | -0.06 0 0 x1 | -0.12 0 0 x1 | -0.17999999 0 0 x1 | -0.24 0 0 x1 | -0.29999998 0 0 x1 | -0.35999998 0 0 x1 | -0.42 0 0 x1 | -0.48 0 0 x1 | -0.53999996 0 0 x1 | -0.59999996 0 0 x1 | -0.65999997 0 0 x1 | -0.71999997 0 0 x1 | -0.78 0 0 x1 | -0.84 0 0 x1 | -0.9 0 0 x1 | -0.96 0 0 x1 | -1 0 0 x4",
        ["the mouse moved"] = "0 0 0 x3 | 0 0.5 0 x1 | 0 0 0 x19",
        ["a finger down and up between frames"] = "0 0 0 x3 | 0 0 1 x2 | 0 0 0 x18",
    };

    [Fact]
    public void An_unknown_axis_reads_zero_and_is_reported_once()
    {
        var (world, _, probe) = Setup(() => Kestra.Engine.Input.Axis("Jump").ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Three frames ask for the axis, so an error logged per read would count 3.
        world.RunFrames(3);
        Assert.Equal(["0", "0", "0"], probe.Frames);
        Assert.Equal(1, world.Log.ErrorCount);
        world.Dispose();
    }

    [Fact]
    public void Touches_go_through_their_phases_in_press_order_with_deltas()
    {
        var (world, input, probe) = Setup(() => string.Join(" | ", Enumerable.Range(0, Kestra.Engine.Input.TouchCount).Select(i =>
        {
            var t = Kestra.Engine.Input.GetTouch(i);
            return FormattableString.Invariant($"{t.FingerId} {t.Phase} {t.Position.X},{t.Position.Y} {t.Delta.X},{t.Delta.Y}");
        })));
        // Finger 4 stays ahead of finger 2 because it was pressed first; the id does not order
        // them. A release at a new place still gives a delta, from 15,10 to 20,30, so 5,20. The
        // tap begins in frame 5 and ends in frame 6, though both its reports come at once, and the
        // canceled finger shows once more before it goes.
        input.At(1).Press(4, new(10, 10))
             .At(2).Move(4, new(15, 10)).Press(2, new(100, 100))
             .At(4).Release(4, new(20, 30))
             .At(5).Tap(7, new(5, 5)).Cancel(2);
        world.RunFrames(7);
        Assert.Equal(
        [
            "4 Began 10,10 0,0",
            "4 Moved 15,10 5,0 | 2 Began 100,100 0,0",
            "4 Stationary 15,10 0,0 | 2 Stationary 100,100 0,0",
            "4 Ended 20,30 5,20 | 2 Stationary 100,100 0,0",
            "2 Canceled 100,100 0,0 | 7 Began 5,5 0,0",
            "7 Ended 5,5 0,0",
            "",
        ], probe.Frames);
        world.Dispose();
    }

    /// <summary>
    /// Unlike a key, whose press and release may share a frame, a touch has one phase per frame.
    /// The lift therefore waits a frame, and the touch is gone in the third.
    /// </summary>
    [Fact]
    public void A_press_and_lift_between_two_frames_still_shows_the_press_first()
    {
        var world = new World();
        var device = world.Input.Device;
        device.Press(1, new(3, 4));
        device.Release(1);
        world.Step();
        Assert.Equal(TouchPhase.Began, world.Input.GetTouch(0).Phase);
        world.Step();
        Assert.Equal(TouchPhase.Ended, world.Input.GetTouch(0).Phase);
        world.Step();
        Assert.Equal(0, world.Input.TouchCount);
        world.Dispose();
    }

    [Fact]
    public void Impossible_device_reports_and_a_failing_driver_are_logged_and_the_frame_goes_on()
    {
        var world = new World();
        var device = world.Input.Device;
        // Of these five reports four are refused: a move and a release of a finger that is not
        // down, a second press of finger 1, and a key out of range. The first press stands, so the
        // touch stays at zero and not at one.
        device.Move(9, new(1, 1));
        device.Release(9);
        device.Press(1, Vector2.Zero);
        device.Press(1, Vector2.One);
        device.KeyDown((Key)999);
        world.Step();
        Assert.Equal(4, world.Log.ErrorCount);
        Assert.Equal(new Touch(1, TouchPhase.Began, Vector2.Zero, Vector2.Zero), world.Input.GetTouch(0));

        // The driver's exception adds a fifth error. The touch going from Began to Stationary
        // shows that the frame was still carried out.
        world.Input.Driver = new FailingDriver();
        world.Step();
        Assert.Equal(5, world.Log.ErrorCount);
        Assert.Equal(TouchPhase.Stationary, world.Input.GetTouch(0).Phase);
        world.Dispose();
    }

    sealed class FailingDriver : IInputDriver
    {
        public void Feed(InputDevice device) => throw new InvalidOperationException("unplugged");
    }

    [Fact]
    public void The_accelerometer_and_the_screen_size_are_read_through_the_facades()
    {
        var world = new World { ScreenWidth = 1280, ScreenHeight = 720 };
        var input = new ScriptedInput(world);
        // The reading before any tilt is reported. The facades answer for the current world, so it
        // is entered for the reads.
        using (world.Enter()) Assert.Equal(new Vector3(0, 0, -1), Kestra.Engine.Input.Acceleration);
        input.Tilt(new Vector3(0.5f, 2, 0));
        world.Step();
        using (world.Enter())
        {
            // The 2 comes through as given: the reading is neither cut to 1 nor scaled to unit
            // length.
            Assert.Equal(new Vector3(0.5f, 2, 0), Kestra.Engine.Input.Acceleration);
            Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => world.ScreenWidth = 0);
        world.Dispose();
    }
}
