/*
 * Runs wholly in the frame step, where a timer and a direction flag carry the pulse from one frame
 * to the next.
 */
namespace Kestra.Game.Ball;

/// <summary>A decorative projectile: it spins, pulses between two sizes and drifts forward.</summary>
public class K_BallProjectile : Component
{
    public float AllSpeed = 50;
    public float Speed = 50;
    public float Scaletime = 2;
    public float MinScale = 9, MaxScale = 10;

    float _t;
    /// <summary>
    /// Starts false, so the first leg shrinks, by default from 10 to 9.
    /// </summary>
    bool _scalingUp;

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        var t = Transform;
        t.Rotate(new Vector3(0, 0, AllSpeed * dt));
        // With Scaletime at zero or below this branch is never entered, so nothing divides by
        // zero.
        if (_t < Scaletime)
        {
            float k = _t / Scaletime;
            float s = _scalingUp ? Mathx.Lerp(MinScale, MaxScale, k) : Mathx.Lerp(MaxScale, MinScale, k);
            t.LocalScale = new Vector3(s);
            _t += dt;
        }
        else
        {
            _scalingUp = !_scalingUp;
            _t = 0;
        }
        t.Position += t.Forward * (Speed * dt);
    }
}
