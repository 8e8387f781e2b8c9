namespace Kestra.Game.GUI;

/// <summary>
/// A menu panel whose animations show and hide its content: their clips call <see cref="Show"/> and
/// <see cref="Hide"/> (animation events).
/// </summary>
public sealed class MenuPanel : Component
{
    public SceneObject? Content;

    public void Show() { if (Content is { ActiveSelf: false }) Content.SetActive(true); }
    public void Hide() { if (Content is { ActiveSelf: true }) Content.SetActive(false); }
}
