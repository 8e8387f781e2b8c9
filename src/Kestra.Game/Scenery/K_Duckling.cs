/*
 * Steers a rigidbody toward a randomly picked target while a separate body transform bobs on
 * Perlin noise. The frame step turns the transform and the physics step pushes along its forward
 * direction, so steering reaches the motion only through the rotation. A timer picks anew every
 * TargetSwitchTime seconds.
 */
using Kestra.Game.Generic;

namespace Kestra.Game.Scenery;

/// <summary>A duckling that paddles from one point to another, bobbing as it goes.</summary>
[PresentationOnly]
public sealed class K_Duckling : Component
{
    public float Speed = 10;
    public float TurnRate = 0.2f;
    public float TargetSwitchTime = 5;
    public float OffsetMultiplier = 1;
    public float PerlinStepSize = 0.3f;
    public Transform[] Targets = [];
    public Transform? BodyTransform;

    Rigidbody? _body;
    Transform? _target;
    Vector3 _bodyPosition;
    float _sinceSwitch;

    protected override void OnCreate()
    {
        _body = GetComponent<Rigidbody>();
        PickTarget();
        if (BodyTransform is not null) _bodyPosition = BodyTransform.LocalPosition;
    }

    /// <summary>
    /// With no targets this gives null, and the duckling keeps its heading.
    /// </summary>
    void PickTarget() => _target = Targets.Length > 0 ? Targets[SceneryRandom.Current.Range(0, Targets.Length)] : null;

    protected override void OnPhysicsStep()
    {
        if (_body is null) return;
        _body.AddForce(Transform.Forward * (Speed * Time.FixedDelta), ForceMode.VelocityChange);
        // Each step adds Speed * FixedDelta, so without this cap the push would keep building up
        // speed.
        if (_body.Velocity.Length() > Speed) _body.Velocity = Vector3.Normalize(_body.Velocity) * Speed;
    }

    protected override void OnFrame()
    {
        if (_target is not null && _target.SceneObject.Exists())
        {
            var to = _target.Position - Transform.Position;
            // Height is dropped so the duckling turns level toward targets above or below it.
            to.Y = 0;
            if (to.LengthSquared() > 1e-6f)
                Transform.Rotation = Rotations.Slerp(Transform.Rotation, Rotations.LookRotation(to), Time.Delta * TurnRate);
        }
        _sinceSwitch += Time.Delta;
        if (_sinceSwitch >= TargetSwitchTime)
        {
            _sinceSwitch = 0;
            PickTarget();
        }
        if (BodyTransform is null) return;
        var p = GameUtils.GetPerlinVector(PerlinStepSize * Time.Now, PerlinStepSize * Time.Now);
        // Offsets start from the saved rest position, so the bobbing never accumulates.
        BodyTransform.LocalPosition = _bodyPosition + new Vector3(p.X, p.Y, p.Y) * OffsetMultiplier;
    }
}
