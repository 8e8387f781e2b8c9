using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// One finger's press as the widgets see it. The engine keeps one per finger while it is down and reuses it
/// afterwards: copy what must outlive the call. Positions are screen pixels (origin lower left, y up).
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The finger's id.</summary>
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>The widget that took the press.</summary>
    public SceneObject? PressedObject { get; set; }

    /// <summary>The widget being dragged, once the finger has moved.</summary>
    public SceneObject? DraggedObject { get; set; }

    public bool IsDragging => DraggedObject is not null;

    // Captured at the press: the finger's widgets until it is lifted.
    internal SceneObject? UpTarget, ClickTarget, DragTarget;
    internal bool MovedFar;

    internal void Reset()
    {
        PointerId = 0;
        Position = PressPosition = Delta = Vector2.Zero;
        PressedObject = DraggedObject = UpTarget = ClickTarget = DragTarget = null;
        MovedFar = false;
    }
}
