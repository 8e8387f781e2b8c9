using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// The rectangle of an interface widget, in its canvas's reference pixels. The rectangle hangs from an
/// <see cref="Anchor"/> point of the parent widget's rectangle (of the canvas at the top); its <see cref="Pivot"/>
/// sits <see cref="AnchoredPosition"/> away from it. The anchored position is the transform's local x and y, and the
/// transform's local scale scales the rectangle and everything under it; rotation is not taken into account.
/// Screen pixels are reference pixels times the canvas's <see cref="Canvas.ScaleFactor"/>; a widget outside any
/// canvas is laid out in screen pixels directly.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _size = new(100, 100), _pivot = new(0.5f, 0.5f), _anchor = new(0.5f, 0.5f);
    // The frame last made for this widget, and the world's layout stamps it was made under.
    UiFrame _frame;
    int _frameShape, _frameLayout;

    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new(p.X, p.Y); }
        set => Transform.LocalPosition = new(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Width and height in reference pixels, before scale.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0)) { Log.Error($"'{Name}' can't have the size {value}; it is kept at {_size}."); return; }
            _size = value;
            World.UiLayout++;
        }
    }

    /// <summary>The point of the rectangle that the anchored position places, as fractions of its size.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; World.UiLayout++; } }

    /// <summary>The point of the parent's rectangle the widget hangs from, as fractions of the parent's size.</summary>
    public Vector2 Anchor { get => _anchor; set { _anchor = value; World.UiLayout++; } }

    /// <summary>The rectangle around the pivot in the widget's own, unscaled pixels.</summary>
    public Rect LocalRect => new(-Pivot.X * _size.X, -Pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>The rectangle in the canvas's reference pixels.</summary>
    public Rect CanvasRect { get { var f = Frame(out _); return new(f.Min.X, f.Min.Y, f.Size.X, f.Size.Y); } }

    /// <summary>The rectangle in screen pixels (origin lower left, y up).</summary>
    public Rect ScreenRect
    {
        get
        {
            var f = Frame(out var canvas);
            float s = canvas?.ScaleFactor ?? 1;
            return new(f.Min.X * s, f.Min.Y * s, f.Size.X * s, f.Size.Y * s);
        }
    }

    /// <summary>The pivot in screen pixels; setting it moves the widget there.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var f = Frame(out var canvas);
            return f.At(Pivot) * (canvas?.ScaleFactor ?? 1);
        }
        set
        {
            var canvas = Canvas.RootOf(SceneObject);
            var parent = ParentFrame(canvas);
            var target = value / (canvas?.ScaleFactor ?? 1);
            AnchoredPosition = Divide(target - parent.At(Anchor), parent.Scale);
        }
    }

    /// <summary>The outermost canvas the widget is in.</summary>
    public Canvas? Canvas => Canvas.RootOf(SceneObject);

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>A screen point in the widget's own, unscaled pixels, measured from its pivot.</summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint)
    {
        var f = Frame(out var canvas);
        return Divide(screenPoint / (canvas?.ScaleFactor ?? 1) - f.At(Pivot), f.Scale);
    }

    // ---- layout ----

    internal UiFrame Place(in UiFrame parent)
    {
        var scale = parent.Scale * new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var size = _size * scale;
        var pivot = parent.At(Anchor) + AnchoredPosition * parent.Scale;
        var min = pivot - Pivot * size;
        // A negative scale mirrors the rectangle; keep its corner lower left.
        return new(Vector2.Min(min, min + size), Vector2.Abs(size), scale);
    }

    UiFrame Frame(out Canvas? canvas)
    {
        canvas = Canvas.RootOf(SceneObject);
        return FrameOf(Transform, canvas);
    }

    UiFrame ParentFrame(Canvas? canvas) =>
        Transform.Parent is { } parent && (canvas is null || SceneObject != canvas.SceneObject)
            ? FrameOf(parent, canvas)
            : ScreenFrame(World, canvas);

    /// <summary>The frame a transform occupies: its own rectangle, or its parent's when it has none.</summary>
    // A widget's frame is kept, the very value made, until its transform or one above it up to the canvas changes or
    // the world's layout stamps move on: the game reads the same widgets every frame. The canvas given is always the
    // transform's own outermost one, which changes only with UiShape.
    static UiFrame FrameOf(Transform t, Canvas? canvas)
    {
        var obj = t.SceneObject;
        if (canvas is not null && obj == canvas.SceneObject) return canvas.Frame;
        var world = obj.World;
        var rt = Canvas.RectOf(obj);
        if (rt is not null && t.KeepsUiFrame && rt._frameShape == world.UiShape && rt._frameLayout == world.UiLayout) return rt._frame;
        UiFrame parentFrame;
        if (t.Parent is { } parent)
        {
            parentFrame = FrameOf(parent, canvas);
            parent.KeptChildValue();
        }
        else parentFrame = ScreenFrame(world, canvas);
        if (rt is null) return parentFrame;
        var frame = rt.Place(parentFrame);
        rt._frame = frame;
        rt._frameShape = world.UiShape;
        rt._frameLayout = world.UiLayout;
        t.KeptUiFrame();
        return frame;
    }

    static UiFrame ScreenFrame(World world, Canvas? canvas) =>
        canvas?.Frame ?? new(Vector2.Zero, new(world.ScreenWidth, world.ScreenHeight), Vector2.One);

    static Vector2 Divide(Vector2 v, Vector2 s) => new(s.X != 0 ? v.X / s.X : 0, s.Y != 0 ? v.Y / s.Y : 0);

    /// <summary>The widget's rectangle, added to its object when missing.</summary>
    internal static RectTransform Of(Component widget) =>
        widget.GetComponent<RectTransform>() ?? widget.SceneObject.AddComponent<RectTransform>();
}
