namespace Kestra.Game.Generic;

/// <summary>Turns its object steadily about its own axes.</summary>
[PresentationOnly]
public sealed class SimpleRotate : Component
{
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 Speed;

    EulerTurn _turn;

    protected override void OnFrame()
    {
        var step = Speed * Time.Delta;
        Transform.LocalRotation *= _turn.Of(step);
    }
}
