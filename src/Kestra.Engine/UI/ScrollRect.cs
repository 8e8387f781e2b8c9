using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// A scroll view: its own rectangle is the window, <see cref="Content"/> the larger widget moved behind it by
/// drags. <see cref="NormalizedPosition"/> is 0 at the left / bottom end and 1 at the right / top end of the
/// content; it never leaves 0..1. After a drag the content coasts on at its last speed, slowing by
/// <see cref="DecelerationRate"/> (the share of speed kept per second), until <see cref="StopMovement"/>.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    Vector2 _normalized;
    bool _dragging;

    public RectTransform? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>The content's speed in reference pixels per second.</summary>
    public Vector2 Velocity { get; set; }

    public RectTransform RectTransform => RectTransform.Of(this);

    public Vector2 NormalizedPosition
    {
        get => Content is null ? _normalized : Measure(RectTransform.CanvasRect, Content.CanvasRect);
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) { Log.Error($"Scroll view '{Name}' was given the position {value}; ignored."); return; }
            _normalized = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            if (Content is not null) Place(Content, _normalized);
        }
    }

    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set => NormalizedPosition = new(value, NormalizedPosition.Y); }
    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => NormalizedPosition = new(NormalizedPosition.X, value); }

    public void StopMovement() => Velocity = Vector2.Zero;

    protected internal override void OnCreate() => RectTransform.Of(this);

    void IBeginDragHandler.OnBeginDrag(PointerEventData pointer) { _dragging = true; Velocity = Vector2.Zero; }

    void IDragHandler.OnDrag(PointerEventData pointer)
    {
        if (Content is null) return;
        var scale = RectTransform.Canvas?.ScaleFactor ?? 1;
        var moved = Mask(pointer.Delta / scale);
        float dt = World.Time.UnscaledDelta;
        if (dt > 0) Velocity = moved / dt;
        Scroll(Content, moved);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData pointer) => _dragging = false;

    protected internal override void OnLateFrame()
    {
        if (_dragging || Content is null || Velocity == Vector2.Zero) return;
        if (!Inertia) { Velocity = Vector2.Zero; return; }
        float dt = World.Time.UnscaledDelta;
        Scroll(Content, Mask(Velocity * dt));
        Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0, 1), dt);
        if (Velocity.LengthSquared() < 1) Velocity = Vector2.Zero;
    }

    Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    /// <summary>Moves the content by reference pixels, then holds it within its ends (stopping it at an end).</summary>
    void Scroll(RectTransform content, Vector2 moved)
    {
        Shift(content, moved);
        var n = Measure(RectTransform.CanvasRect, content.CanvasRect);
        var held = Vector2.Clamp(n, Vector2.Zero, Vector2.One);
        if (held.X != n.X) Velocity = Velocity with { X = 0 };
        if (held.Y != n.Y) Velocity = Velocity with { Y = 0 };
        _normalized = held;
        Place(content, held);
    }

    /// <summary>Puts the content so that the given share of its overhang lies to the left of / below the window.</summary>
    void Place(RectTransform content, Vector2 normalized)
    {
        var view = RectTransform.CanvasRect;
        var frame = content.CanvasRect;
        Shift(content, view.Position + (view.Size - frame.Size) * normalized - frame.Position);
    }

    /// <summary>Where the content stands, per axis; an axis on which it fits the window keeps its last value.</summary>
    Vector2 Measure(Rect view, Rect content) =>
        new(Share(view.X, view.Width, content.X, content.Width, _normalized.X),
            Share(view.Y, view.Height, content.Y, content.Height, _normalized.Y));

    static float Share(float viewMin, float viewSize, float contentMin, float contentSize, float whenFits)
    {
        float overhang = contentSize - viewSize;
        return overhang > 0 ? (viewMin - contentMin) / overhang : whenFits;
    }

    /// <summary>Moves the content by reference pixels, whatever the scale of the widgets it hangs under.</summary>
    static void Shift(RectTransform content, Vector2 moved)
    {
        var scale = Vector2.One;
        for (var t = content.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { IsRoot: true }) break;
            if (t.SceneObject.GetComponent<RectTransform>() is not null) scale *= new Vector2(t.LocalScale.X, t.LocalScale.Y);
        }
        content.AnchoredPosition += new Vector2(scale.X != 0 ? moved.X / scale.X : 0, scale.Y != 0 ? moved.Y / scale.Y : 0);
    }
}
