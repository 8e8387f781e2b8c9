using Kestra.Game.Ball;
using Kestra.Game.Content.Animators;
using Kestra.Game.Managers;

namespace Kestra.Game.Player;

public partial class K_PlayerController
{
    /// <summary>A flick without an angle slides straight back.</summary>
    const float UnaimedSlideAngle = 180;

    /// <summary>
    /// Set when another peer's kick reached its contact before its shot record: online the kick arrives with the
    /// player's replicated animation and the record by event, and over a lossy link the animation can come first.
    /// </summary>
    bool _contactAwaitsShot;

    /// <summary>A new shot record for this player's next kick, aimed at the goal of its own pitch.</summary>
    public void SetShotData(int pid, float angle, float precision, float aimpercent)
    {
        _shot = ShotRecord.Aimed(pid, angle, aimpercent, precision, _link.IsOfflineBossFight ? null : Match?.GoalArea);
        if (!_contactAwaitsShot) return;
        _contactAwaitsShot = false;
        KickAnimShoot();
    }

    /// <summary>Both players hear every flick; the flicker takes it as a shot when it can, else as a slide.</summary>
    public void OnPlayerFlick(ShotRecord flick)
    {
        if (!IsOwner || flick.PlayerID != PlayerID) return;
        if (HasBall && Stamina >= K_Constants.STAMINA_FOR_SHOT)
        {
            _shot = flick;
            _shotTrigger = true;
            return;
        }
        AttemptToSlide(flick.FlickAngle ?? UnaimedSlideAngle);
    }

    public void AnimateKick(int id)
    {
        if (id != PlayerID || MidStagger || MidSlide) return;
        if (MidJump) SetAnimatorTrigger(PlayerAnimatorParameters.JumpKick);
        else
        {
            // Online the kick is seen from other angles anyway; only the owner's draw travels.
            SetAnimatorInt(PlayerAnimatorParameters.KickVariation, _link.Network.OfflineMode ? GetKickVariation() : GameRandom.Shared.Range(0, 3));
            SetAnimatorTrigger(PlayerAnimatorParameters.Shoot);
        }
        MidKick = true;
    }

    /// <summary>Forward-facing kicks vary at random; turned away, the kick turns with the player.</summary>
    public int GetKickVariation()
    {
        float a = PlayerMovement?.NormalizedPlayerAngle ?? 0;
        if (a < 45 || a > 315) return GameRandom.Shared.Range(0, 3);
        if (a > 135 && a <= 225) return 3;
        if (a > 45 && a <= 135) return 4;
        if (a > 225) return 5;
        return 0;
    }

    public void KickAnimStart()
    {
        MidKick = true;
        _contactAwaitsShot = false;
    }

    /// <summary>The moment of contact; fires on every peer that plays the kick.</summary>
    public void KickAnimShoot()
    {
        if (_shot is not { } record)
        {
            MidKick = false;
            // A peer that only watches this player either awaits the record, or, without the ball, saw a kick
            // whose shot the server refused because the ball changed hands on the way.
            if (!IsOwner) _contactAwaitsShot = HasBall;
            else Log.Error("No shot event data...");
            return;
        }
        if (PlayerID == 1 && IsOfflineChallenge(ChallengeType.NoEnemyShot)) FailChallenge();

        if (_link.IsOfflineBossFight)
        {
            PrepareBallForShot();
            ShotParticle?.Play();
            MidKick = false;
            _shot = null;
            Log.Info($"Got to the boss shot stuff. {record.FlickAngle ?? 0}");
            MatchBus?.Send(BallEvents.BossShotStart, record);
            return;
        }
        // The owner paid for the kick; a watcher's copy of the stamina may already show the cost.
        if (record.PlayerID == PlayerID && HasBall && (!IsOwner || Stamina >= K_Constants.STAMINA_FOR_SHOT))
        {
            PrepareBallForShot();
            // Each shot gets its own record: a later kick never reuses this one.
            _shot = null;
            ShotParticle?.Play();
            MatchBus?.Send(BallEvents.BallShotStart, record with { BallPosition = AttachedBallPosition });
            MidKick = false;
            if (IsOwner) Stamina -= K_Constants.STAMINA_FOR_SHOT;
            if (Prefs.GetFloat(PrefKeys.SoundsEnabled, 0) > 0) _link.Game.PlaySound(ShotSound, AttachedBallPosition, 1);
        }
        else if (!IsOwner) _shot = null;   // a watched kick that shot nothing is spent; a later one never takes its record
        else if (Stamina < K_Constants.STAMINA_FOR_SHOT && _link.IsClientRunning) StaminaBar?.HighlightRed();
    }

    /// <summary>Where the ball shows at the foot; the player's own place when the model has no attached ball.</summary>
    Vector3 AttachedBallPosition => Ball is not null ? Ball.Transform.Position : _transform.Position;

    /// <summary>The match ball just above the foot, still, shooting, with its colliders on.</summary>
    void PrepareBallForShot()
    {
        if (Match?.Ball is not { } ball) return;
        ball.Transform.Position = AttachedBallPosition + new Vector3(0, 0.3f, 0);
        ball.IsShooting = true;
        if (ball.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        ball.SetCollidersEnabled(true, false);
    }
}
