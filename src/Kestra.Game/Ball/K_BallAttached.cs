/*
 * Slides the ball's local position between a start and an end taken at creation, and spins it on
 * the way. Each frame adds to the distance covered on the current leg; reaching an end flips the
 * direction and zeroes that distance. Enable shows the ball and wakes the frame loop, while
 * Disable only hides it and leaves the next frame to put out the charge effects and sleep.
 */
using Kestra.Game.Generic;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Ball;

/// <summary>
/// The ball shown at a player's foot while the player holds it: it rolls forward to <see cref="ForwardDistance"/>
/// and back again, waiting a frame at each end.
/// </summary>
public class K_BallAttached : K_KestraBehavior
{
    MatchLink _link;

    protected override void OnStart() => _link.Take(this);

    const float ForwardSpeed = 10;

    public K_PlayerController? Player;
    public float ForwardDistance = 0.5f;
    public float ForwardMovementFactor = 2;
    public Curve? ReturnSpeedCurve;
    public ParticleSystem? ChargeParticle;
    public Light? ChargeLight;

    Renderer? _renderer;
    Vector3 _startPosition, _endPosition;
    /// <summary>
    /// Distance covered on the current leg; over ForwardDistance it gives the leg's progress,
    /// clamped to 1.
    /// </summary>
    float _s;
    bool _movingBack;

    public bool IsShown => _renderer is { Enabled: true };

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        _renderer = GetComponent<Renderer>();
        _startPosition = Transform.LocalPosition;
        _endPosition = _startPosition + new Vector3(0, 0, ForwardDistance);
    }

    protected override void OnFrame()
    {
        if (!IsShown)
        {
            if (ChargeLight is not null) ChargeLight.Enabled = false;
            if (ChargeParticle is { IsPlaying: true }) ChargeParticle.Stop();
            // Nothing else lights the charge: hidden, it sleeps until it is shown again.
            Sleep();
            return;
        }
        ShowCharge();
        // Without a player the ball stands still; on the way back an AnalogPercent of 0 also holds
        // it.
        float speed = Player is null ? 0 : _movingBack ? ForwardSpeed * Player.AnalogPercent : ForwardSpeed;
        float dt = World.Time.Delta;
        var t = Transform;
        // Scale X serves as the radius: at 1 the ball turns about 57.3 degrees per unit travelled,
        // at 0.5 about 114.6.
        float degreesPerUnit = 360 / (2 * MathF.PI * t.LossyScale.X);
        if (!_movingBack)
        {
            // Tests where the last frame left the ball, so a ForwardDistance of 0 turns back here
            // before the division below.
            if (t.LocalPosition.Z >= _endPosition.Z) { _movingBack = true; _s = 0; return; }
            _s += speed * dt;
            t.Rotate(new Vector3(degreesPerUnit * speed * dt, 0, 0));
            t.LocalPosition = _startPosition + (_endPosition - _startPosition) * Mathx.Clamp01(_s / ForwardDistance);
        }
        else
        {
            if (t.LocalPosition.Z <= _startPosition.Z) { _movingBack = false; _s = 0; return; }
            // The curve splits the return between travel and spin: 0.25 gives a quarter of the
            // travel and three quarters of the spin. Without a curve the ball slides back unspun.
            float c = ReturnSpeedCurve?.Evaluate(_s / ForwardDistance) ?? 1;
            _s += speed * dt * c;
            t.Rotate(new Vector3(degreesPerUnit * speed * dt * (1 - c), 0, 0));
            t.LocalPosition = _endPosition + (_startPosition - _endPosition) * Mathx.Clamp01(_s / ForwardDistance);
        }
    }

    void ShowCharge()
    {
        if (!_link.IsOfflineBossFight || _link.MatchOrLocal.Ball is not { } ball || !ball.Exists()) return;
        if (ChargeLight is not null) ChargeLight.Enabled = ball.Charged;
        if (ChargeParticle is null) return;
        if (ball.Charged && !ChargeParticle.IsPlaying) ChargeParticle.Play();
        else if (!ball.Charged && ChargeParticle.IsPlaying) ChargeParticle.Stop();
    }

    public void Enable()
    {
        if (_renderer is not null) _renderer.Enabled = true;
        Wake();
        _movingBack = false;
        Transform.LocalPosition = _startPosition;
        _s = 0;
    }

    public void Disable()
    {
        if (_renderer is not null) _renderer.Enabled = false;
        Transform.LocalPosition = _startPosition;
    }
}
