namespace Kestra.Game.Ball;

/// <summary>Marks an object (the ball) for the off-screen indicator; switched by the ball's visible mesh.</summary>
public sealed class K_TrackingMark : Component
{
    /// <summary>The object is in play and should be tracked (named apart from the component's own switch).</summary>
    public bool TrackingEnabled = true;
    public Texture? TrackingIcon;
    public Color ArrowColor = Color.White;
}
