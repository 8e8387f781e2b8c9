using Kestra.Game.Ball;
using Kestra.Game.Managers;

namespace Kestra.Game.Player;

/// <summary>The player's head: heads the match ball at the goal on request.</summary>
public sealed class K_PlayerHead : Component
{
    K_PlayerController? _player;
    public Collider? PlayerCollider;
    public ParticleSystem? ShotParticle;

    protected override void OnCreate() => _player = SceneObject.GetComponentInParent<K_PlayerController>();

    /// <summary>A header: only while the player jumps, except on the server, which always performs it.</summary>
    public void HeadShot()
    {
        if (_player is not { } player || !(player.MidJump || K_NetworkManager.IsServerRunning)) return;
        var match = Grid.GameManager.GetMyInstance(player.SceneObject);
        if (match?.Ball is not { } ball || !ball.Exists()) return;
        ball.IsShooting = true;
        if (ball.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        ball.SetCollidersEnabled(true, false);
        float angle = player.HeadShotAngle;
        // A header is half as accurate as a kick and always at full aim.
        var shot = ShotRecord.Aimed(player.PlayerID, angle, 1, player.ActualAccuracy * 0.5f, match.GoalArea)
            with { BallPosition = ball.Transform.Position, HeaderBy = player.PlayerID };
        match.EventManager.Send(BallEvents.BallShotStart, shot);
        if (ShotParticle is not null)
        {
            ShotParticle.Transform.Position = ball.Transform.Position;
            ShotParticle.Play();
        }
        var at = player.Ball is { } attached ? attached.Transform.Position : ball.Transform.Position;
        Grid.GameManager.PlaySound(player.ShotSound, at, 1);
        if (match.Genzo.Exists()) match.Genzo.BlockFailed = match.Genzo.HeadShotGoal;
    }
}
