using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// An input driver that plays a script: each call says what happens at which frame. Calls land in the next frame
/// the world steps, or in the frame chosen with <see cref="At"/>; gestures that span frames (a tap, a drag, a key
/// tap) start there and go on in the frames after it. Frames are the world's frame numbers (<see cref="Time.Frame"/>).
/// </summary>
public sealed class ScriptedInput : IInputDriver
{
    readonly World _world;
    readonly List<(long Frame, Action<InputDevice> Act)> _steps = [];
    long? _at;

    /// <summary>Makes the script the world's input driver.</summary>
    public ScriptedInput(World world)
    {
        _world = world;
        world.Input.Driver = this;
    }

    /// <summary>Steps not played yet.</summary>
    public int Pending => _steps.Count;

    /// <summary>The frame the next calls land in.</summary>
    public long Target => _at ?? _world.Time.Frame + 1;

    /// <summary>The following calls land in this frame.</summary>
    public ScriptedInput At(long frame) { _at = frame; return this; }

    /// <summary>The following calls land in the next frame the world steps.</summary>
    public ScriptedInput Next() { _at = null; return this; }

    public ScriptedInput Press(int finger, Vector2 position) => Add(0, d => d.Press(finger, position));
    public ScriptedInput Move(int finger, Vector2 position) => Add(0, d => d.Move(finger, position));
    public ScriptedInput Release(int finger) => Add(0, d => d.Release(finger));
    public ScriptedInput Release(int finger, Vector2 position) => Add(0, d => d.Release(finger, position));
    public ScriptedInput Cancel(int finger) => Add(0, d => d.Cancel(finger));

    /// <summary>Down in the target frame, up in the one after.</summary>
    public ScriptedInput Tap(int finger, Vector2 position)
    {
        Add(0, d => d.Press(finger, position));
        return Add(1, d => d.Release(finger));
    }

    /// <summary>Down at <paramref name="from"/>, moved in equal steps over <paramref name="frames"/> frames to <paramref name="to"/>, lifted the frame after.</summary>
    public ScriptedInput Drag(int finger, Vector2 from, Vector2 to, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        Add(0, d => d.Press(finger, from));
        for (int k = 1; k <= frames; k++)
        {
            var p = PlainVectorMath.Lerp(from, to, (float)k / frames);
            Add(k, d => d.Move(finger, p));
        }
        return Add(frames + 1, d => d.Release(finger));
    }

    public ScriptedInput KeyDown(Key key) => Add(0, d => d.KeyDown(key));
    public ScriptedInput KeyUp(Key key) => Add(0, d => d.KeyUp(key));

    /// <summary>Down in the target frame, up in the one after.</summary>
    public ScriptedInput KeyTap(Key key)
    {
        Add(0, d => d.KeyDown(key));
        return Add(1, d => d.KeyUp(key));
    }

    public ScriptedInput Tilt(Vector3 acceleration) => Add(0, d => d.Acceleration = acceleration);
    public ScriptedInput MoveMouse(Vector2 delta) => Add(0, d => d.MoveMouse(delta));

    ScriptedInput Add(int offset, Action<InputDevice> act)
    {
        long frame = Target + offset;
        int i = _steps.Count;
        while (i > 0 && _steps[i - 1].Frame > frame) i--;
        _steps.Insert(i, (frame, act));
        return this;
    }

    public void Feed(InputDevice device)
    {
        long now = _world.Time.Frame;
        int due = 0;
        while (due < _steps.Count && _steps[due].Frame <= now) due++;
        try { for (int i = 0; i < due; i++) _steps[i].Act(device); }
        finally { _steps.RemoveRange(0, due); }
    }
}
