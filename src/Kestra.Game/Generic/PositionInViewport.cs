namespace Kestra.Game.Generic;

/// <summary>Holds its object at a fixed point of a camera's viewport.</summary>
public sealed class PositionInViewport : Component
{
    public Camera? cam;
    /// <summary>The viewport point: x and y in 0..1, z the distance from the camera.</summary>
    public Vector3 Position;

    protected override void OnLateFrame()
    {
        if (cam is not null) Transform.Position = cam.ViewportToWorldPoint(Position);
    }
}
