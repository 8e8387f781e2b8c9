/*
 * Carries out a player's jumps, slides, hit reactions and coin spills. Requests check state and
 * stamina, then set a trigger or go straight to an Animate method, which plays the clip, marks the
 * player as mid-action and tells the match bus. AttackHit is the centre of the hit code: it picks
 * the reaction, takes stamina, then lets go of the ball and spills coins. Offline play acts
 * directly, while online play also raises network events through the partial methods at the end.
 */
using System.Collections;
using Kestra.Game.Catalogue;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.PowerUps;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Player;

public partial class K_PlayerController
{
    const float PitchHalfWidth = 24.5f, PitchHalfLength = 22.5f;

    Routine? _landmineFlight;

    /// <summary>
    /// False online, so the callers can fail a challenge only in offline play.
    /// </summary>
    bool IsOfflineChallenge(ChallengeType type)
    {
        if (!_link.Network.OfflineMode) return false;
        var current = _link.MatchOrLocal;
        return current.MatchType == MatchType.Challenge && current.ChallengeType == type;
    }

    void FailChallenge() => _link.MatchOrLocal.EventManager.Send(MatchEvents.ChallengeFailed);

    // ---- jump ----

    /// <summary>A jump request from the jump button or the AI; only too little stamina is told to the player.</summary>
    public void AttemptToJump()
    {
        bool accepted = !IsMidAction && Stamina >= K_Constants.STAMINA_FOR_JUMP && _jumpCooldown <= 0 && _link.Game.InputEnabled;
        if (!accepted)
        {
            if (Stamina < K_Constants.STAMINA_FOR_JUMP) StaminaBar?.HighlightRed();
            return;
        }
        Stamina -= K_Constants.STAMINA_FOR_JUMP;
        // Only the request is recorded here, with its stamina already paid. AnimateJump starts the
        // cooldown and sets MidJump.
        _jumpTrigger = true;
        if (PlayerID == 0 && IsOfflineChallenge(ChallengeType.NoJump)) FailChallenge();
    }

    /// <summary>
    /// Ignores an id that is not this player's, as the other Animate methods do, so a call meant
    /// for one player can be passed to several.
    /// </summary>
    public void AnimateJump(int id)
    {
        if (id != PlayerID) return;
        _jumpCooldown = JumpCooldown;
        if (_link.Network.OfflineMode) _animator?.SetTrigger(PlayerAnimatorParameters.Jump);
        else
        {
            DrawHeadShotAngle();
            SetSyncedTrigger(PlayerAnimatorParameters.Jump);
        }
        PlayerMovement?.StartJumpArc();
        MidJump = true;
        PlayAtPlayer(JumpSound);
        MatchBus?.Send(PlayerEvents.PlayerJump, new PlayerAction(PlayerID));
    }

    // ---- slide ----

    /// <summary>A slide request; the slide goes the way the player faces, whatever the angle.</summary>
    public bool AttemptToSlide(float angle)
    {
        // Stamina is only checked here; AnimateSlide takes it, so a slide started through Slide is
        // paid for too.
        if (!MidJump && !MidStagger && !MidSlide && Stamina >= K_Constants.STAMINA_FOR_SLIDE)
        {
            Slide(PlayerID, angle);
            return true;
        }
        if (Stamina < K_Constants.STAMINA_FOR_SLIDE) StaminaBar?.HighlightRed();
        return false;
    }

    public void Slide(int id, float angle)
    {
        Log.Info("Sliding...");
        if (id != PlayerID) return;
        _slideTrigger = true;
        AnimateSlide(id);
    }

    public void AnimateSlide(int id)
    {
        // The MidSlide test also stops a repeated call from taking the stamina twice for one
        // slide.
        if (id != PlayerID || MidSlide || MidKick || MidStagger) return;
        SetPlaybackSpeed(PlayerMovement?.BaseMovementAnimationSpeed ?? 1);
        SetAnimatorTrigger(PlayerAnimatorParameters.Slide);
        if (PlayerID == 0 && IsOfflineChallenge(ChallengeType.NoSlide)) FailChallenge();
        MidSlide = true;
        Stamina -= K_Constants.STAMINA_FOR_SLIDE;
        PlayAtPlayer(SlideSound);
        MatchBus?.Send(PlayerEvents.PlayerSlide, new PlayerAction(PlayerID));
    }

    // ---- take ball and hit reactions ----

    public void AnimateTakeBall(int id)
    {
        if (id != PlayerID) return;
        Stamina -= K_Constants.STAMINA_FOR_STEAL;
        SetAnimatorTrigger(PlayerAnimatorParameters.TakeBall);
    }

    public void AnimateStagger(int id)
    {
        if (id != PlayerID || MidStagger || MidSlide || MidJump) return;
        SetAnimatorTrigger(PlayerAnimatorParameters.Stagger);
    }

    public void AnimateLandmineStagger(int id)
    {
        if (id != PlayerID || MidStagger || MidSlide || MidJump) return;
        SetAnimatorTrigger(PlayerAnimatorParameters.Landmine);
        MidStagger = true;
    }

    /// <summary>
    /// Has no test for a jump or stagger, unlike the landmine reaction: a punch interrupts both.
    /// </summary>
    public void AnimatePunchKnockback(int id)
    {
        if (id != PlayerID) return;
        Log.Info("Animating punch knockback...");
        SetAnimatorTrigger(PlayerAnimatorParameters.Knockback);
        MidStagger = true;
    }

    public void AnimateZap(int id)
    {
        if (id != PlayerID) return;
        SetAnimatorTrigger(PlayerAnimatorParameters.Zap);
    }

    // ---- landmine flight ----

    /// <summary>Animation event of the landmine clip.</summary>
    public void LandmineFlyStart() => _landmineFlight = StartRoutine(LandmineFly());

    /// <summary>
    /// Pins the player to one spot with input off for KnockbackTime. The spot is the start position
    /// clamped to the pitch, so a start at X 30 is held at 24.5. The position is written again each
    /// frame, which overrides other movement until the loop ends.
    /// </summary>
    IEnumerator LandmineFly()
    {
        InputEnabled = false;
        var start = _transform.Position;
        var held = new Vector3(Math.Clamp(start.X, -PitchHalfWidth, PitchHalfWidth), start.Y, Math.Clamp(start.Z, -PitchHalfLength, PitchHalfLength));
        for (float t = 0; t < KnockbackTime; t += Time.Delta)
        {
            _transform.Position = held;
            yield return null;
        }
        InputEnabled = true;
        // The hold kept the starting height, so the player is put back on the ground here.
        _transform.Position = _transform.Position with { Y = _groundY };
        _landmineFlight = null;
    }

    /// <summary>
    /// A stopped routine never reaches its own last lines, so input is turned back on here; without
    /// that the player would stay frozen. Does nothing when no flight is running.
    /// </summary>
    void StopLandmineFlight()
    {
        if (_landmineFlight is not { IsDone: false } flight) return;
        StopRoutine(flight);
        _landmineFlight = null;
        InputEnabled = true;
    }

    // ---- hits ----

    /// <summary>An attack reaches the player: a reaction, stamina damage, the ball and some coins lost.</summary>
    public void AttackHit(DamageType type)
    {
        // Leaves before anything is charged, so a shielded hit costs nothing and does not fail a
        // no-damage challenge.
        if (_hitCooldown > 0 || HasShield) return;
        // The match is over: no hit takes stamina, the ball or coins any more.
        if (Match is { ResultDecided: true }) return;
        if (PlayerID == 0 && IsOfflineChallenge(ChallengeType.NoDamage)) FailChallenge();
        _hitCooldown = 1;
        Log.Info($"Got hit by damage type {type}");
        // Gates only the reaction clip. A player hit in mid-jump still loses stamina, the ball and
        // coins.
        bool canReact = !MidStagger && !MidJump;
        switch (type)
        {
            case DamageType.Landmine:
                if (canReact) _landMineTrigger = true;
                break;
            case DamageType.Thunder:
                if (_link.IsPresenting) ThunderStrike?.Play();
                if (canReact) _zapTrigger = true;
                break;
            case DamageType.Punch:
                // A running flight would keep writing its held position each frame and so cancel
                // the punch's movement.
                StopLandmineFlight();
                Log.Info("Setting the punch trigger...");
                SetPunchTrigger(PlayerID);
                break;
            default:
                if (canReact) _staggerTrigger = true;
                break;
        }
        Stamina -= K_Constants.BASE_DAMAGE_PER_ATTACK_HIT;
        if (HasBall) LoseBallToHit();
        MatchBus?.Send(PlayerEvents.PlayerHit, new HitTaken(PlayerID, type));
        BarfCoins(Match?.NextHitSpillSeed(PlayerID) ?? CoinSpillSeed.FromTime(_link.MatchTime));
    }

    /// <summary>
    /// Three outcomes: online the hit is raised as an event, offline the ball drops here, and in an
    /// offline boss fight it is blown up and the match is told.
    /// </summary>
    void LoseBallToHit()
    {
        if (!_link.Network.OfflineMode) { RaiseAttackHit(); return; }
        if (!_link.IsOfflineBossFight) { CalculateDropBall(); return; }
        HasBall = false;
        if (Match?.Ball is { } ball)
        {
            ball.Transform.Position = AttachedBallPosition;
            ball.Boom();
            ball.DisableAndAttach(null);
        }
        _link.MatchOrLocal.EventManager.Send(MatchEvents.BossBallDestroyed);
    }

    /// <summary>The ball leaves a hit player along the drop offset drawn when it was picked up.</summary>
    public void CalculateDropBall()
    {
        HasBall = false;
        // Without a match the offset is zero and the ball goes straight up.
        DropBall(Match?.BallDropOffset ?? Vector2.Zero);
    }

    public void DropBall(Vector2 offset)
    {
        if (Match?.Ball is not { } ball) return;
        var body = ball.GetComponent<Rigidbody>();
        if (body is not null)
        {
            // Old motion is cleared so that the throw depends only on the push below.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        ball.SetCollidersEnabled(true, false);
        ball.Transform.Position = AttachedBallPosition + new Vector3(0, 0.3f, 0);
        ball.EnableAndRelease();
        // An offset of (1, 0) gives a push of (5, 10, 0). The fixed upward 10 also keeps the
        // vector from being zero when it is normalised for the torque.
        var push = new Vector3(5 * offset.X, 10, 5 * offset.Y);
        if (body is not null)
        {
            body.AddForce(push, ForceMode.VelocityChange);
            body.AddTorque(150 * Vector3.Normalize(push));
        }
        if (_link.IsPresenting) ball.EnableClientBall();
    }

    // ---- coins ----

    /// <summary>
    /// Coins spill from the player. Every peer seeds alike, so all see the same coins. A spill gives back only coins
    /// this player picked up in this match (its side's account), never the saved balance, and nothing once the
    /// match is decided.
    /// </summary>
    public void BarfCoins(int seed)
    {
        if (_link.IsServerRunning) return;
        // An interface reference to a destroyed component is not null, so Exists is asked as well
        // before the pool is looked up again.
        if (CoinPool is null || (CoinPool is Component c && !c.Exists()))
            CoinPool = SceneObject.FindWithTag("CoinPool")?.GetComponent<ICoinPool>();
        var random = GameRandom.Shared;
        random.InitState(seed);
        // Drawn before the limit is applied, so the random sequence stands at the same point
        // whatever the player may spill. Adding or reordering draws after InitState changes the
        // coins a seed gives.
        int drawn = random.Range(3, 6);
        var match = Match ?? _link.MatchOrLocal;
        int count = match.SpillLimit(PlayerID, drawn);
        if (CoinPool is null && count > 0) Log.Warning("A hit player found no coin pool on the pitch; no coins are spilled.");
        int placed = CoinThrow.Spill(CoinPool, random, count, _transform.Position + new Vector3(0, 3, 0));
        // Books what was really placed, not the count asked for, so the account and the event
        // agree with the coins on the pitch.
        match.BookSpill(PlayerID, placed);
        _link.MatchOrLocal.EventManager.Send(PowerUpEvents.GearBarf, new CoinSpill(PlayerID, placed));
    }

    /// <summary>A pitch blocker throws the player back: the ball goes to the keeper, then the hit of a punch.</summary>
    public void Knockback(Vector3 position)
    {
        // Only the peer that owns the player reacts, so one collision seen by several peers is not
        // handled by each.
        if (!IsOwner) return;
        if (HasBall)
        {
            // Cleared before AttackHit, which would otherwise find the ball still held and drop it
            // a second time.
            HasBall = false;
            Match?.Genzo?.ProcessGoalFailed();
        }
        AttackHit(DamageType.Punch);
    }

    // ---- spray decal ----

    public void SendDecalEvent()
    {
        string name = Grid.SaveStateManager.CurrentSaveState.DecalName ?? "";
        if (!_link.Network.OfflineMode) RaiseDecalEvent(name);
        // Runs online as well, so the sender sees its own decal without waiting for the event.
        SpawnDecal(name);
    }

    public void SpawnDecal(string name)
    {
        Log.Info($"Spawning decal: {name}");
        var texture = PlayerResources.FindTexture(PlayerResources.DecalPath(name));
        // A player keeps one decal: a later spray resets it at the new position instead of making
        // another.
        if (DecalInstance is not null)
        {
            DecalInstance.Reset(_transform.Position);
            return;
        }
        if (DecalPrefab is null) return;
        var made = Instantiate(DecalPrefab, _transform.Position + new Vector3(0, 0.2f, 0), Rotations.Euler(90, GameRandom.Shared.Range(0f, 360f), 0));
        if (made.GetComponent<IDecal>() is not { } decal) { Log.Error($"The decal template '{DecalPrefab.Name}' has no decal."); return; }
        decal.SetTexture(texture);
        decal.InGame = true;
        decal.PlayerID = PlayerID;
        DecalInstance = decal;
    }

    // ---- the network events of these actions, raised online ----

    partial void DrawHeadShotAngle();
    partial void RaiseAttackHit();
    partial void RaiseDecalEvent(string decalName);
}
