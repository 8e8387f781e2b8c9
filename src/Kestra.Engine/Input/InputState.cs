using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// The input of one world for the current frame: touches, keys, axes, the accelerometer. At the start of every
/// frame the driver feeds <see cref="Device"/>, this frame's state is worked out from it, and the touches are
/// routed to the interface widgets under them, so components see this frame's input in their frame hooks.
/// </summary>
public sealed class InputState
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    readonly bool[] _held = new bool[KeyCount], _pressed = new bool[KeyCount], _released = new bool[KeyCount];
    Touch[] _touches = new Touch[10];
    int _touchCount;
    Vector2 _mouseDelta;
    float _horizontal, _vertical;
    // Whether each axis equals, bit for bit, the value its held keys give: then a step toward that value leaves it.
    bool _axesAtRest;
    HashSet<string>? _unknownAxes;

    internal InputState(World world)
    {
        World = world;
        Device = new InputDevice(world.Log);
    }

    public World World { get; }

    /// <summary>The raw state the driver writes; tests may also write it directly between frames.</summary>
    public InputDevice Device { get; }

    /// <summary>Feeds <see cref="Device"/> at the start of every frame; none leaves the device as it is.</summary>
    public IInputDriver? Driver { get; set; }

    /// <summary>Units per second a smoothed axis moves toward a held direction.</summary>
    public float AxisSensitivity { get; set; } = 3f;

    /// <summary>Units per second a smoothed axis falls back to 0 once its keys are let go.</summary>
    public float AxisGravity { get; set; } = 3f;

    /// <summary>Axis units per pixel of mouse travel for "Mouse X" and "Mouse Y".</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    // ---- touches ----

    public int TouchCount => _touchCount;
    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _touchCount);

    public Touch GetTouch(int index) => (uint)index < (uint)_touchCount
        ? _touches[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touchCount} touches this frame.");

    // ---- keys ----

    public bool IsHeld(Key key) => Valid(key) && _held[(int)key];
    public bool WasPressed(Key key) => Valid(key) && _pressed[(int)key];
    public bool WasReleased(Key key) => Valid(key) && _released[(int)key];

    static bool Valid(Key key) => (uint)key < (uint)KeyCount;

    public Vector3 Acceleration => Device.Acceleration;

    // ---- axes ----

    /// <summary>
    /// A named axis in −1..1: "Horizontal" (left/right arrows, A/D) and "Vertical" (down/up arrows, S/W), smoothed:
    /// they move toward the held direction at <see cref="AxisSensitivity"/>, back to 0 at <see cref="AxisGravity"/>,
    /// and jump to 0 first when the direction reverses; smoothing runs on real time, so it goes on while the game is
    /// paused. "Mouse X" and "Mouse Y" are this frame's mouse travel times <see cref="MouseSensitivity"/>.
    /// </summary>
    public float Axis(string name) => name switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        _ => RawAxis(name),
    };

    /// <summary>A named axis without smoothing: −1, 0 or 1 from the keys.</summary>
    public float RawAxis(string name)
    {
        switch (name)
        {
            case "Horizontal": return HorizontalKeys();
            case "Vertical": return VerticalKeys();
            case "Mouse X": return _mouseDelta.X * MouseSensitivity;
            case "Mouse Y": return _mouseDelta.Y * MouseSensitivity;
        }
        _unknownAxes ??= [];
        if (_unknownAxes.Add(name)) Log.Error($"There is no input axis named '{name}'; it reads 0.");
        return 0;
    }

    float HorizontalKeys() => KeyAxis(Key.LeftArrow, Key.A, Key.RightArrow, Key.D);
    float VerticalKeys() => KeyAxis(Key.DownArrow, Key.S, Key.UpArrow, Key.W);

    float KeyAxis(Key negative, Key negativeAlt, Key positive, Key positiveAlt)
    {
        float v = 0;
        if (_held[(int)positive] || _held[(int)positiveAlt]) v += 1;
        if (_held[(int)negative] || _held[(int)negativeAlt]) v -= 1;
        return v;
    }

    static float Smooth(float value, float target, float up, float down)
    {
        if (target == 0) return MoveTowards(value, 0, down);
        if (value * target < 0) value = 0;
        return MoveTowards(value, target, up);
    }

    static float MoveTowards(float value, float target, float step) =>
        Math.Abs(target - value) <= step ? target : value + MathF.CopySign(step, target - value);

    // ---- the frame ----

    internal void BeginFrame()
    {
        if (Driver is { } driver)
        {
            try { driver.Feed(Device); }
            catch (Exception ex) { Log.Error($"The input driver failed: {ex}"); }
        }
        float dt = World.Time.UnscaledDelta;
        float up = AxisSensitivity * dt, down = AxisGravity * dt;
        // Nothing new on the device (as on a server's match world, which nothing feeds): a report would hand over no
        // touch, no mouse travel and no key change, and an axis already at its keys' value stays there for any step
        // not below 0; so the device, the key copies and the interface are not read at all.
        if (_axesAtRest && up >= 0 && down >= 0 && Device.Quiet)
        {
            _touchCount = 0;
            _mouseDelta = Vector2.Zero;
            return;
        }
        _touchCount = Device.Report(ref _touches, _held, _pressed, _released, out _mouseDelta);

        float h = HorizontalKeys(), v = VerticalKeys();
        _horizontal = Smooth(_horizontal, h, up, down);
        _vertical = Smooth(_vertical, v, up, down);
        _axesAtRest = Same(_horizontal, h) && Same(_vertical, v);

        World.UI.RoutePointers(Touches);
    }

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
