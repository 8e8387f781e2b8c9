/*
 * Each press of Space stops the body and throws it to reach Target in TimeToTarget seconds;
 * without a target or a Rigidbody the key does nothing.
 */
namespace Kestra.Game.Ball;

/// <summary>Development aid: Space launches this object's rigidbody at <see cref="Target"/> with the shot solver.</summary>
public class TestBallTrajectory : Component
{
    public Transform? Target;
    public float TimeToTarget = 1;

    protected override void OnFrame()
    {
        if (!Input.WasPressed(Key.Space) || Target is null || GetComponent<Rigidbody>() is not { } body) return;
        // The impulse adds to motion already there, so leftover speed would bend the solved path.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        var v = ShotSolver.LaunchVelocity(Transform.Position, Target.Position, TimeToTarget, Physics.Gravity.Length());
        body.AddForce(v, ForceMode.Impulse);
        var dir = Vectors.Normalized(v);
        if (dir != Vector3.Zero) body.AddTorque(dir * K_BallRigidbody.ShotTorque);
    }
}
