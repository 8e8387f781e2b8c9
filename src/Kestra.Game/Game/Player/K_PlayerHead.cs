/*
 * Turns a header into a goal shot without the ball-possession and stamina checks of a foot kick.
 * HeadShot stops the match ball and readies it first, then sends BallShotStart with the shot
 * record, and plays the particles and sound last.
 */
namespace Kestra.Game;

/// <summary>The player's head: heads the match ball at the goal on request.</summary>
public sealed class K_PlayerHead : Component
{
    K_PlayerController? _player;
    public Collider? PlayerCollider;
    public ParticleSystem? ShotParticle;
    public K_GoalArea? GoalArea;

    protected override void OnCreate() => _player = SceneObject.GetComponentInParent<K_PlayerController>();

    /// <summary>
    /// A goal assigned beforehand is kept. If none is found either, HeadShot still sends the shot,
    /// but without a goal position.
    /// </summary>
    protected override void OnStart() => GoalArea ??= SceneObject.FindWithTag("GoalGrid")?.GetComponent<K_GoalArea>();

    /// <summary>A header: only while the player jumps, except on the server, which always performs it.</summary>
    public void HeadShot()
    {
        if (_player is not { } player || !(player.MidJump || K_NetworkManager.IsServerRunning)) return;
        var match = Grid.GameManager.GetMyInstance(player.SceneObject);
        if (match?.Ball is not { } ball || !ball.Exists()) return;
        ball.IsShooting = true;
        if (ball.GetComponent<Rigidbody>() is { } body)
        {
            // Both velocities are cleared so that the ball's earlier motion and spin do not carry
            // into the shot.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        ball.SetCollidersEnabled(true, false);
        float angle = player.HeadShotAngle;
        var shot = new EventData();
        shot.AddVector3(nameof(EventKeys.BallPosition), ball.Transform.Position);
        shot.AddInt(nameof(EventKeys.PlayerID), player.PlayerID);
        shot.AddInt("PlayerHeadShot", player.PlayerID);
        shot.AddFloat(nameof(EventKeys.FlickAngle), angle);
        if (GoalArea is not null) shot.AddVector3(nameof(EventKeys.GoalShotPosition), GoalArea.GetPositionAtAngle(angle));
        // Half the foot-kick value: 95 becomes 47.5, and the floor of 1 becomes 0.5.
        shot.AddFloat(nameof(EventKeys.ShotPrecision), player.ActualAccuracy * 0.5f);
        shot.AddFloat(nameof(EventKeys.AimPercent), 1);
        match.EventManager.SendEvent(GameEvent.BallShotStart, shot);
        if (ShotParticle is not null)
        {
            ShotParticle.Transform.Position = ball.Transform.Position;
            ShotParticle.Play();
        }
        var at = player.Ball is { } attached ? attached.Transform.Position : ball.Transform.Position;
        Grid.GameManager.PlaySound(player.ShotSound, at, 1);
        // This overwrites BlockFailed in both directions, so an earlier true becomes false when
        // HeadShotGoal is false.
        if (match.Genzo.Exists()) match.Genzo.BlockFailed = match.Genzo.HeadShotGoal;
    }
}
