/*
 * Pointer events turn the rotator directly and record touch positions, while OnFrame measures
 * speed from those positions when held or at rest, and spends it as coasting once released. The
 * two phases share `_currentSpeed`, with `_mouseDown` choosing between them. Entries are collected
 * once at start, so ones added later are not marked.
 */
namespace Kestra.Game.Challenges;

/// <summary>
/// Spins the challenge carousel with a finger: it turns while dragged and coasts after release at the speed of the
/// last dragged frame, slowing down. A drag marks the entries so that the touch does not also open one.
/// </summary>
public sealed class K_ChallengeScroller : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    const float StopSpeed = 0.05f, MaxSpeed = 30;

    public Transform? Rotator;
    /// <summary>
    /// Degrees of yaw per unit of pointer travel; it also scales the coasting step.
    /// </summary>
    public float Speed = 0.2f;
    public float Deceleration = 1;

    float _currentSpeed;
    bool _mouseDown;
    Vector2 _currentTouch, _prevTouch;
    K_ChallengeEntry[] _entries = [];

    public float CurrentSpeed => _currentSpeed;

    protected override void OnStart() => _entries = Rotator?.SceneObject.GetComponentsInChildren<K_ChallengeEntry>(includeInactive: true) ?? [];

    void IPointerDownHandler.OnPointerDown(PointerEventData pointer) => OnTapDown(pointer);
    void IDragHandler.OnDrag(PointerEventData pointer) => OnTapDrag(pointer);
    void IPointerUpHandler.OnPointerUp(PointerEventData pointer) => OnTapUp(pointer);

    public void OnTapDown(PointerEventData pointer)
    {
        _mouseDown = true;
        // Equal positions make the next measured speed zero, so a press without movement halts a
        // coasting carousel.
        _currentTouch = _prevTouch = pointer.Position;
        // Cleared on press rather than release, so the mark outlasts the drag that set it.
        foreach (var entry in _entries) if (entry.Exists()) entry.SetScrolled(false);
    }

    public void OnTapDrag(PointerEventData pointer)
    {
        if (Rotator is not null)
        {
            float yaw = Mathx.Repeat(Rotator.EulerAngles.Y, 360);
            Rotator.EulerAngles = new Vector3(0, yaw + pointer.Delta.X * Speed, 0);
        }
        _currentTouch = pointer.Position;
        foreach (var entry in _entries) if (entry.Exists()) entry.SetScrolled(true);
    }

    public void OnTapUp(PointerEventData pointer) => _mouseDown = false;

    protected override void OnFrame()
    {
        if (!_mouseDown && Math.Abs(_currentSpeed) >= StopSpeed)
        {
            if (Rotator is not null)
            {
                float yaw = Mathx.Repeat(Rotator.EulerAngles.Y, 360);
                // The step is per frame, not scaled by frame time: speed 6 at the default 0.2
                // turns 1.2 degrees each frame.
                Rotator.EulerAngles = new Vector3(0, yaw + _currentSpeed * Speed, 0);
            }
            _currentSpeed = Mathx.MoveTowards(_currentSpeed, 0, Deceleration * Time.Delta);
            if (Math.Abs(_currentSpeed) < StopSpeed) _currentSpeed = 0;
            return;
        }
        float dt = Time.Delta;
        // Ten units in 1/60 s give 10 × 60 / 100 = 6; a zero-length frame gives 0 instead of
        // dividing by zero.
        _currentSpeed = dt > 0 ? Math.Clamp((_currentTouch.X - _prevTouch.X) / dt / 100, -MaxSpeed, MaxSpeed) : 0;
        _prevTouch = _currentTouch;
    }
}
