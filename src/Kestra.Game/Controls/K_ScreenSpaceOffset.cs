namespace Kestra.Game.Controls;

/// <summary>Places its widget at a fraction of the screen, whatever the screen's size.</summary>
public class K_ScreenSpaceOffset : Component
{
    RectTransform? _transform;

    public Vector2 Offset;

    protected override void OnCreate() => _transform = GetComponent<RectTransform>();

    protected override void OnFrame()
    {
        if (_transform is not null) _transform.AnchoredPosition = new Vector2(Offset.X * World.ScreenWidth, Offset.Y * World.ScreenHeight);
    }
}
