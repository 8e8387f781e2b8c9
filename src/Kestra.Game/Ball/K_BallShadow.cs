/*
 * Caches the parent and its renderer at start, then sizes the shadow in the frame step and places,
 * turns and shows it in the late one.
 */
using Kestra.Game.Generic;

namespace Kestra.Game.Ball;

/// <summary>A blob shadow under the ball (its parent) on the pitch, shrinking as the ball rises.</summary>
[PresentationOnly]
public class K_BallShadow : K_KestraBehavior
{
    public float MaximumBallHeight = 40;
    public float MinimumShadowSize = 0.3f;
    public Vector3 RotateSpeed;

    float _scale;
    float _startTime;
    Renderer? _renderer, _ballRenderer;
    Transform? _ball;

    protected override void OnStart()
    {
        _scale = Transform.LocalScale.X;
        _startTime = Time.Now;
        _renderer = GetComponent<Renderer>();
        _ball = Transform.Parent;
        _ballRenderer = _ball?.SceneObject.GetComponent<Renderer>();
    }

    protected override void OnFrame()
    {
        if (_ball is null) return;
        float d = Vector3.Distance(Transform.Position, _ball.Position);
        // With the defaults, a distance of 20 gives 1 - 0.7 × 0.5 = 0.65 of the starting size;
        // from 40 up it stays at 0.3.
        float s = _scale * (1 + (MinimumShadowSize - 1) * Mathx.Clamp01(d / MaximumBallHeight));
        Transform.LocalScale = new Vector3(s);
    }

    protected override void OnLateFrame()
    {
        if (_ball is null) return;
        var b = _ball.Position;
        // Set anew each frame, as a child would otherwise rise with the ball.
        Transform.Position = new Vector3(b.X, 0.1f, b.Z);
        Transform.Rotation = Rotations.Euler(90, RotateSpeed.Y * (Time.Now - _startTime), 0);
        // A parent without a renderer also hides the shadow.
        if (_renderer is not null) _renderer.Enabled = _ballRenderer is { IsVisible: true };
    }
}
