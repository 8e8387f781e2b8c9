namespace Kestra.Engine;

/// <summary>
/// A widget a person operates (button, slider, toggle). While it is not interactable it ignores touches and
/// calls from code, but it still stops touches that land on its picture.
/// </summary>
public abstract class InteractiveWidget : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Interactable, active and enabled, and no canvas group above it forbids interaction.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public RectTransform RectTransform => RectTransform.Of(this);

    protected internal override void OnCreate() => RectTransform.Of(this);
}
