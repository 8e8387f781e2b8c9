namespace Kestra.Game;

public partial class K_PlayerController
{
    const string PlayerIDKey = nameof(EventKeys.PlayerID);
    const string FlickAngleKey = nameof(EventKeys.FlickAngle);
    const string GoalShotPositionKey = nameof(EventKeys.GoalShotPosition);
    const string ShotPrecisionKey = nameof(EventKeys.ShotPrecision);
    const string AimPercentKey = nameof(EventKeys.AimPercent);
    const string BallPositionKey = nameof(EventKeys.BallPosition);

    /// <summary>A new shot record for this player's next kick.</summary>
    public void SetShotData(int pid, float angle, float precision, float aimpercent)
    {
        var record = new EventData();
        if (!K_NetworkManager.IsOfflineBossFight && FindGoalArea() is { } goal)
            record.AddVector3(GoalShotPositionKey, goal.GetPositionAtAngle(angle));
        record.AddInt(PlayerIDKey, pid);
        record.AddFloat(FlickAngleKey, angle);
        record.AddFloat(ShotPrecisionKey, precision);
        record.AddFloat(AimPercentKey, aimpercent);
        _shotEventData = record;
    }

    /// <summary>The goal of this player's own pitch: the server runs many.</summary>
    K_GoalArea? FindGoalArea()
    {
        if (GoalArea.Exists()) return GoalArea;
        GoalArea = K_NetworkManager.IsServerRunning
            ? Match?.PlayingField?.GetComponentInChildren<K_GoalArea>()
            : SceneObject.FindWithTag("GoalGrid")?.GetComponent<K_GoalArea>();
        return GoalArea;
    }

    /// <summary>Both players hear every flick; the flicker takes it as a shot when it can, else as a slide.</summary>
    public void OnPlayerFlick(EventData data)
    {
        if (!IsOwner || data.GetInt(PlayerIDKey, -1) != PlayerID) return;
        if (HasBall && Stamina >= K_Constants.STAMINA_FOR_SHOT)
        {
            if (!K_NetworkManager.IsOfflineBossFight) FindGoalArea();
            _shotEventData = data;
            _shotTrigger = true;
            return;
        }
        AttemptToSlide(data.GetFloat(FlickAngleKey, 180));
    }

    public void AnimateKick(int id)
    {
        if (id != PlayerID || MidStagger || MidSlide) return;
        if (MidJump) SetAnimatorTrigger("JumpKick");
        else
        {
            // Online the kick is seen from other angles anyway; only the owner's draw travels.
            SetAnimatorInt("KickVariation", Grid.NetworkManager.OfflineMode ? GetKickVariation() : GameRandom.Shared.Range(0, 3));
            SetAnimatorTrigger("Shoot");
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

    public void KickAnimStart() => MidKick = true;

    /// <summary>The moment of contact; fires on every peer that plays the kick.</summary>
    public void KickAnimShoot()
    {
        var record = _shotEventData;
        if (record is null)
        {
            Log.Error("No shot event data...");
            MidKick = false;
            return;
        }
        if (PlayerID == 1 && IsOfflineChallenge(ChallengeType.NoEnemyShot)) FailChallenge();

        if (K_NetworkManager.IsOfflineBossFight)
        {
            PrepareBallForShot();
            ShotParticle?.Play();
            MidKick = false;
            _shotEventData = null;
            Log.Info("Got to the boss shot stuff. " + record.GetFloat(FlickAngleKey, 0));
            MatchBus?.SendEvent(GameEvent.BossShotStart, record);
            return;
        }
        if (record.GetInt(PlayerIDKey, -1) == PlayerID && HasBall && Stamina >= K_Constants.STAMINA_FOR_SHOT)
        {
            PrepareBallForShot();
            record.AddVector3(BallPositionKey, AttachedBallPosition);
            // Each shot gets its own record: a later kick never reuses this one.
            _shotEventData = null;
            ShotParticle?.Play();
            MatchBus?.SendEvent(GameEvent.BallShotStart, record);
            MidKick = false;
            Stamina -= K_Constants.STAMINA_FOR_SHOT;
            if (Prefs.GetFloat(PrefKeys.SoundsEnabled, 0) > 0) Grid.GameManager.PlaySound(ShotSound, AttachedBallPosition, 1);
        }
        else if (Stamina < K_Constants.STAMINA_FOR_SHOT && K_NetworkManager.IsClientRunning) StaminaBar?.HighlightRed();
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
