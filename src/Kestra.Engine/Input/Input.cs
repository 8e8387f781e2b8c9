using System.Numerics;

namespace Kestra.Engine;

/// <summary>The current world's input, the way game code reads it.</summary>
public static class Input
{
    static InputState S => (World.Current ?? throw new InvalidOperationException("No world is running on this thread.")).Input;

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);

    /// <summary>The key is down this frame.</summary>
    public static bool IsHeld(Key key) => S.IsHeld(key);

    /// <summary>The key went down this frame (true for exactly one frame per press).</summary>
    public static bool WasPressed(Key key) => S.WasPressed(key);

    /// <summary>The key came up this frame.</summary>
    public static bool WasReleased(Key key) => S.WasReleased(key);

    public static float Axis(string name) => S.Axis(name);
    public static float RawAxis(string name) => S.RawAxis(name);

    /// <summary>The accelerometer in units of gravity.</summary>
    public static Vector3 Acceleration => S.Acceleration;
}
