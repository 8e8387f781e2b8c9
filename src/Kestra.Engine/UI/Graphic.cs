namespace Kestra.Engine;

/// <summary>A widget that is drawn: it has a colour and may catch touches so that they don't reach what lies behind it.</summary>
public abstract class Graphic : Component
{
    protected Graphic(bool raycastTarget) => RaycastTarget = raycastTarget;

    public Color Color { get; set; } = Color.White;

    /// <summary>Touches on the widget stop at it (and go to the nearest handler above it).</summary>
    public bool RaycastTarget { get; set; }

    public RectTransform RectTransform => RectTransform.Of(this);

    /// <summary>Whether a person would see it: active and enabled, under switched-on canvases, not fully transparent.</summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            bool inCanvas = false;
            for (var t = Transform; t is not null; t = t.Parent)
                foreach (var c in t.SceneObject._components)
                    if (c is Canvas canvas)
                    {
                        if (!canvas.IsActiveAndEnabled) return false;
                        inCanvas = true;
                    }
            return inCanvas && Color.A * CanvasGroup.AlphaOf(SceneObject) > 0;
        }
    }

    protected internal override void OnCreate() => RectTransform.Of(this);
}
