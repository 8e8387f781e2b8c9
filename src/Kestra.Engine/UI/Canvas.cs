using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// The root of an interface layer drawn over the screen. Widgets under it are laid out in reference pixels
/// (1920 × 1080 unless changed) and scaled to the world's screen by <see cref="ScaleFactor"/>, the largest scale
/// at which the whole reference area still fits the screen; the canvas then spans the full screen. A touch is
/// offered to canvases of higher <see cref="SortOrder"/> first, and among equal ones to the one made last.
/// A canvas inside another is a plain part of the outer one; switching it off hides and blocks its widgets.
/// </summary>
public sealed class Canvas : Component
{
    Vector2 _reference = new(1920, 1080);

    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0 && value.Y > 0)) { Log.Error($"Canvas '{Name}' can't have the reference resolution {value}; it stays {_reference}."); return; }
            _reference = value;
            World.UiLayout++;
        }
    }

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor => Math.Min(World.ScreenWidth / _reference.X, World.ScreenHeight / _reference.Y);

    /// <summary>The screen's size in reference pixels.</summary>
    public Vector2 Size => new Vector2(World.ScreenWidth, World.ScreenHeight) / ScaleFactor;

    /// <summary>True when no other canvas is above this one.</summary>
    public bool IsRoot => RootOf(SceneObject) == this;

    internal UiFrame Frame => new(Vector2.Zero, Size, Vector2.One);

    protected internal override void OnEnabled() => World.UI.Add(this);
    protected internal override void OnDisabled() => World.UI.Remove(this);

    /// <summary>The outermost canvas on the object or above it.</summary>
    internal static Canvas? RootOf(SceneObject obj)
    {
        if (obj._uiStamp != obj.World.UiShape) Lay(obj);
        return obj._uiRoot;
    }

    /// <summary>The object's rectangle, if it has one.</summary>
    internal static RectTransform? RectOf(SceneObject obj)
    {
        if (obj._uiStamp != obj.World.UiShape) Lay(obj);
        return obj._uiRect;
    }

    static void Lay(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        obj._uiRoot = (parent is null ? null : RootOf(parent.SceneObject)) ?? obj.GetComponent<Canvas>();
        obj._uiRect = obj.GetComponent<RectTransform>();
        obj._uiStamp = obj.World.UiShape;
    }
}
