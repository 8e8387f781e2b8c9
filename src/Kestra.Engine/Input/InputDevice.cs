using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// The raw state an <see cref="IInputDriver"/> writes: fingers going down, moving and lifting, keys, the
/// accelerometer and the mouse. Changes made between two frames are reported together at the start of the next
/// one; phases and pressed-this-frame flags are worked out from them by <see cref="InputState"/>.
/// </summary>
public sealed class InputDevice
{
    struct Finger
    {
        public int Id;
        public Vector2 Position, Reported;
        public bool Seen;          // reported at least once (its Began is out)
        public TouchPhase? Ending; // lifted or cancelled, not yet reported
        public bool Finished;      // its end was reported; dropped at the next report
    }

    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    readonly WorldLog _log;
    Finger[] _fingers = new Finger[10];
    int _fingerCount;
    readonly bool[] _held = new bool[KeyCount], _pressed = new bool[KeyCount], _released = new bool[KeyCount];
    // Whether a key went down or up since the last report, and whether that report may have handed over key edges:
    // while neither holds, the state's copies are already what a report would write (a touch screen has no keys).
    bool _keysChanged, _edgesHanded;
    Vector2 _mouseDelta;

    /// <summary>Whether a report now would hand over nothing: no finger down or ending, no key change, no mouse travel.</summary>
    internal bool Quiet => _fingerCount == 0 && !_keysChanged && !_edgesHanded && _mouseDelta == Vector2.Zero;

    // Drivers may write between frames, when no world is current: errors go to the owning world's log.
    internal InputDevice(WorldLog log) => _log = log;

    /// <summary>The accelerometer in units of gravity; a device lying flat, screen up, reads (0, 0, −1).</summary>
    public Vector3 Acceleration { get; set; } = new(0, 0, -1);

    // ---- fingers ----

    public void Press(int finger, Vector2 position)
    {
        int i = Find(finger);
        if (i >= 0 && !_fingers[i].Finished)
        {
            _log.Write(LogLevel.Error, $"Finger {finger} is pressed while it is already down; the press is ignored.");
            return;
        }
        if (i < 0)
        {
            if (_fingerCount == _fingers.Length) Array.Resize(ref _fingers, _fingerCount * 2);
            i = _fingerCount++;
        }
        _fingers[i] = new Finger { Id = finger, Position = position, Reported = position };
    }

    public void Move(int finger, Vector2 position)
    {
        int i = FindDown(finger, "moved");
        if (i >= 0) _fingers[i].Position = position;
    }

    /// <summary>Lifts a finger where it is.</summary>
    public void Release(int finger) => End(finger, TouchPhase.Ended);

    /// <summary>Moves a finger to its last spot and lifts it there, in one frame.</summary>
    public void Release(int finger, Vector2 position)
    {
        int i = FindDown(finger, "released");
        if (i < 0) return;
        _fingers[i].Position = position;
        _fingers[i].Ending = TouchPhase.Ended;
    }

    public void Cancel(int finger) => End(finger, TouchPhase.Canceled);

    /// <summary>Whether a finger is down (pressed and not yet lifted).</summary>
    public bool IsDown(int finger)
    {
        int i = Find(finger);
        return i >= 0 && !_fingers[i].Finished && _fingers[i].Ending is null;
    }

    void End(int finger, TouchPhase phase)
    {
        int i = FindDown(finger, phase == TouchPhase.Ended ? "released" : "cancelled");
        if (i >= 0) _fingers[i].Ending = phase;
    }

    int Find(int finger)
    {
        for (int i = 0; i < _fingerCount; i++) if (_fingers[i].Id == finger) return i;
        return -1;
    }

    int FindDown(int finger, string what)
    {
        int i = Find(finger);
        if (i >= 0 && !_fingers[i].Finished && _fingers[i].Ending is null) return i;
        _log.Write(LogLevel.Error, $"Finger {finger} is {what} but it is not down; ignored.");
        return -1;
    }

    // ---- keys and mouse ----

    public void KeyDown(Key key)
    {
        if (!Valid(key)) return;
        _keysChanged = true;
        if (!_held[(int)key]) _pressed[(int)key] = true;
        _held[(int)key] = true;
    }

    public void KeyUp(Key key)
    {
        if (!Valid(key)) return;
        _keysChanged = true;
        if (_held[(int)key]) _released[(int)key] = true;
        _held[(int)key] = false;
    }

    /// <summary>Mouse travel in pixels, summed until the next frame reads it.</summary>
    public void MoveMouse(Vector2 delta) => _mouseDelta += delta;

    bool Valid(Key key)
    {
        if ((uint)key < (uint)KeyCount && key != Key.None) return true;
        _log.Write(LogLevel.Error, $"Key {(int)key} is not a known key; ignored.");
        return false;
    }

    // ---- the frame's report ----

    /// <summary>Writes this frame's touches, in press order, and hands the key edges over; both reset here. The key
    /// arrays are the owning state's, the same every frame.</summary>
    internal int Report(ref Touch[] touches, bool[] held, bool[] pressed, bool[] released, out Vector2 mouseDelta)
    {
        int kept = 0;
        for (int i = 0; i < _fingerCount; i++) if (!_fingers[i].Finished) _fingers[kept++] = _fingers[i];
        _fingerCount = kept;
        if (touches.Length < _fingerCount) touches = new Touch[_fingers.Length];

        for (int i = 0; i < _fingerCount; i++)
        {
            ref var f = ref _fingers[i];
            var delta = f.Position - f.Reported;
            TouchPhase phase;
            if (!f.Seen) { phase = TouchPhase.Began; delta = Vector2.Zero; f.Seen = true; } // a press and lift in one frame ends next frame
            else if (f.Ending is { } end) { phase = end; f.Finished = true; }
            else phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            if (phase != TouchPhase.Began) f.Reported = f.Position;
            touches[i] = new Touch(f.Id, phase, phase == TouchPhase.Began ? f.Reported : f.Position, delta);
        }

        // Span copies: the array ones check their element types each frame, for a handful of flags.
        if (_keysChanged || _edgesHanded)
        {
            _held.AsSpan().CopyTo(held);
            _pressed.AsSpan().CopyTo(pressed);
            _released.AsSpan().CopyTo(released);
            _pressed.AsSpan().Clear();
            _released.AsSpan().Clear();
            _edgesHanded = _keysChanged;
            _keysChanged = false;
        }
        mouseDelta = _mouseDelta;
        _mouseDelta = Vector2.Zero;
        return _fingerCount;
    }
}
