/*
 * Holds one player's state and turns requests into animations, and animation events back into
 * state. Flicks, hits and steal attempts only set trigger flags; RunTriggers consumes them, called
 * from OnLateFrame offline and from SimulateOwner online. The animations then call back into the
 * event methods, which set and clear the Mid flags and, at a kick's contact, spend the pending
 * shot record. OnCreate finds the components and makes the buff runs, OnStart connects the
 * presenting side to the match bus, and Init gives the player its stats, look and remaining
 * listeners. IsOwner decides whether stamina is computed here or read from the replicated state.
 */
using Kestra.Game.Ball;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Managers;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Player;

/// <summary>
/// One footballer of a match, human or AI driven: stats, stamina, action flags, the pending shot record and the
/// one-frame action requests, which are consumed in one place in a fixed order.
/// </summary>
public partial class K_PlayerController : Component
{
    MatchLink _link;

    /// <summary>
    /// The trail's length as found in OnCreate; a speed buff restores it and the trail's fade
    /// scales down from it.
    /// </summary>
    float _origTrailTime;
    /// <summary>
    /// Requests waiting for RunTriggers. Being flags and not counters, several requests of one kind
    /// before the next step start one action.
    /// </summary>
    bool _shotTrigger, _jumpTrigger, _takeBallTrigger, _slideTrigger, _landMineTrigger, _staggerTrigger, _punchTrigger, _zapTrigger;
    /// <summary>
    /// Seconds left, counted down in OnFrame; the last step can take it slightly below zero, so
    /// test it with a comparison and not for equality with zero.
    /// </summary>
    float _jumpCooldown;
    float _hitCooldown;
    /// <summary>
    /// The record that the next contact spends, set by a flick or SetShotData; null means that no
    /// shot is pending. KickAnimShoot clears it once the ball is shot, so that a later kick cannot
    /// reuse it.
    /// </summary>
    ShotRecord? _shot;
    Transform _transform = null!;
    bool _hasBall;
    float _stamina;
    bool _aiControlled;
    bool _midSlide;
    float _groundY;
    Animator? _animator;

    public bool InputEnabled = true;
    public int CoinAmount;
    public int GameID;
    public IFootstepPool? FootstepPool;
    public Transform? LeftFoot, RightFoot;
    public Transform? DeformationSystem;
    public Transform? Hair;
    public MeshFilter? HairMeshFilter;
    public IPowerupIcon? PowerupIcon;
    public ICoinPool? CoinPool;
    public Template? DecalPrefab;
    public IDecal? DecalInstance;
    public Renderer? ShieldRenderer;
    public TrailRenderer? Trail;
    public ParticleSystem? ThunderStrike;
    public string prop1 = "None", prop2 = "None";
    public bool MidKick, MidStagger, MidJump;
    public IStaminaBar? StaminaBar;
    public float StaminaRegenerationRate = 5;
    public float JumpCooldown = 1;
    public float KnockbackTime = 1;
    public int PlayerID;
    public K_PlayerMovement? PlayerMovement;
    public K_AIController? AIController;
    public float KickStrength = 20;
    public float Precision = 5;
    public float StaminaStat = 10;
    public K_BallAttached? Ball;
    public ParticleSystem? ShotParticle;
    public K_PlayerShockwave? PlayerShockwave;
    /// <summary>
    /// Buffs add to the multipliers and later subtract the same amount, so overlapping buffs sum: 1
    /// with buffs of 0.5 and 0.25 gives 1.75. Assigning a fixed value while a buff runs would leave
    /// the total wrong once that buff gives back its share.
    /// </summary>
    public float StrengthMultiplier = 1;
    public float AccuracyMultiplier = 1;
    public bool HasShield;
    public bool HasSpikes;
    public AudioClip? ShotSound, JumpSound, SlideSound;

    public float ActualStrength => KickStrength * StrengthMultiplier;
    /// <summary>
    /// A spread, so lower is more accurate: Precision 80 with a multiplier of 0.5 gives (100 - 80)
    /// * 0.5 = 10. The floor of 1 keeps it positive when Precision reaches 100 or buffs push the
    /// multiplier to zero or below.
    /// </summary>
    public float ActualAccuracy => MathF.Max((100 - Precision) * AccuracyMultiplier, 1);
    public bool IsMidAction => MidKick || MidSlide || MidStagger || MidJump;
    public bool IsMoving => PlayerMovement is { IsMoving: true };
    public Vector3 PlayerPosition => PlayerMovement?.PlayerPosition ?? Transform.Position;

    /// <summary>The player's transform, held since its creation: per-frame readers skip the checked component getter.</summary>
    internal Transform Body => _transform ?? Transform;
    public float AnalogPercent => PlayerMovement?.AnalogPercent ?? 0;

    /// <summary>Every set is announced on the match bus, also when the value does not change.</summary>
    public bool HasBall
    {
        get => _hasBall;
        set
        {
            // Stored before the event goes out, so a listener that reads HasBall sees the new
            // value.
            _hasBall = value;
            // Losing the ball also drops a contact still waiting for its record; otherwise a
            // record arriving later would fire that old kick.
            if (!value) _contactAwaitsShot = false;
            // A player without an attached ball stops here: the flag has changed, but no event is
            // sent.
            if (Ball is null) return;
            MatchBus?.Send(value ? PlayerEvents.PlayerGainBall : PlayerEvents.PlayerLoseBall, new PlayerAction(PlayerID));
            if (value) Ball.Enable();
            else Ball.Disable();
        }
    }

    /// <summary>
    /// The clamp lets callers add and subtract freely: taking 30 from 20 leaves 0, and regeneration
    /// stops at exactly 100.
    /// </summary>
    public float Stamina { get => _stamina; set => _stamina = Math.Clamp(value, 0, 100); }

    public bool AIControlled
    {
        get => _aiControlled;
        set
        {
            // The controller is told on every set, even when the value stays the same; without a
            // controller only the flag changes.
            _aiControlled = value;
            if (AIController is null) return;
            if (value) AIController.StartThinking();
            else AIController.StopThinking();
        }
    }

    public bool MidSlide
    {
        get => _midSlide;
        set
        {
            _midSlide = value;
            // The shockwave follows the flag, so whatever ends the slide through this property
            // also hides it. Writing _midSlide directly would leave it showing.
            PlayerShockwave?.SetVisibility(value);
        }
    }

    /// <summary>Offline every player, the AI opponent included, is owned by the device; online the replicated entity answers.</summary>
    public bool IsOwner
    {
        get
        {
            bool owned = _link.Network.OfflineMode;
            // The argument enters as false, so a player counts as not owned unless the network
            // role says otherwise.
            if (!owned) IsOwnedOnline(ref owned);
            return owned;
        }
    }

    /// <summary>An attack hits this player here: where things are shown, on the device that owns the player.</summary>
    internal bool TakesHitsHere => _link.IsPresenting && IsOwner;

    /// <summary>The bus of this player's own match.</summary>
    EventManager? MatchBus => Match?.EventManager;


    /// <summary>This player's own match, found once: its world's one match on the server, the local match elsewhere.</summary>
    K_GameManager.GameInstance? Match => _link.Match;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        _transform = Transform;
        _animator = GetComponent<Animator>();
        // Read before any buff can run; a later read could catch a length already shortened by a
        // fade.
        if (Trail is not null) _origTrailTime = Trail.Time;
        MakeBuffRuns();
        // These lookups fill only what was not assigned beforehand. Hair and its mesh filter may
        // both stay null, and DressHair allows for that.
        HairMeshFilter ??= Hair?.SceneObject.GetComponent<MeshFilter>();
        PlayerMovement ??= GetComponent<K_PlayerMovement>();
        AIController ??= GetComponent<K_AIController>();
        if (_link.IsClientRunning)
        {
            var nm = _link.Network;
            // The two players have the indexes 0 and 1, so 1 - index names the opponent: on the
            // device of player 1 the owned copy gets 1 and the other gets 0.
            PlayerID = IsOwner ? nm.PlayerIndex : 1 - nm.PlayerIndex;
            if (SceneObject.FindWithTag("PlayingField") is { } field) _transform.SetParent(field.Transform);
        }
        if (PlayerShockwave is not null) PlayerShockwave.Player = this;
    }

    protected override void OnStart()
    {
        _link.Take(this);
        // Flicks, intro events and footsteps matter where the match is shown; a server's copy gets
        // its TimeStart listener in Init instead.
        if (_link.IsPresenting)
        {
            var bus = _link.MatchOrLocal.EventManager;
            bus.Listen(BallEvents.PlayerFlick, OnPlayerFlick);
            bus.Listen(MatchEvents.TimeStart, OnTimeStart);
            bus.Listen(MatchEvents.LevelStart, OnLevelStart);
            bus.Listen(KeeperEvents.BossIntroComplete, OnBossIntroComplete);
            bus.Listen(MatchEvents.PlayerDeath, OnPlayerDeath);
            FootstepPool = SceneObject.FindWithTag("FootstepPool")?.GetComponent<IFootstepPool>();
        }
        _groundY = _transform.Position.Y;
    }

    /// <summary>One-time set-up for a match.</summary>
    public void Init(bool aiControl)
    {
        // The attached ball must be found and given its player before HasBall is set below,
        // because that setter returns early without a ball and otherwise disables it and sends
        // PlayerLoseBall.
        Ball ??= GetComponentInChildren<K_BallAttached>(includeInactive: true);
        AIControlled = aiControl;
        if (Ball is not null) Ball.Player = this;
        HasBall = false;
        _transform = Transform;
        Stamina = 100;
        var bus = Match?.EventManager;
        bus?.Listen(PlayerEvents.BallTaken, OnBallTaken);
        // The server's copies need the stats too: its rules (shots, steals) read them.
        if (_link.IsServerRunning) bus?.Listen(MatchEvents.TimeStart, OnTimeStart);
        // Both players may carry an audio listener; only the copy with the device's own index
        // keeps it on, and none does where a server runs.
        if (GetComponent<AudioListener>() is { } ears)
            ears.Enabled = !_link.IsServerRunning && PlayerID == _link.Network.PlayerIndex;
        // Props wait for OnLevelStart, since each call that wears them creates new objects.
        ApplyLook(withProps: false);
        // Online humans match neither branch: their stats come from the replicated state when
        // TimeStart arrives.
        if (aiControl) DistributeAIPoints();
        else if (_link.Network.OfflineMode) TakeProfileStats();
        // Sent last, so listeners receive a player whose look and stats have already been applied
        // where they are known.
        Match?.EventManager.Send(PlayerEvents.PlayerSpawn, new Spawned<K_PlayerController>(this));
    }

    void TakeProfileStats()
    {
        var profile = Grid.SaveStateManager.CurrentSaveState;
        KickStrength = profile.PlayerStrength;
        Precision = profile.PlayerAccuracy;
        if (PlayerMovement is not null) PlayerMovement.PlayerSpeed = profile.PlayerSpeed;
        StaminaStat = profile.PlayerStamina;
    }

    /// <summary>The AI opponent's stats: the enemy's own in campaign and challenge matches, else built from the human's profile.</summary>
    public void DistributeAIPoints()
    {
        var match = _link.MatchOrLocal;
        if (match.MatchType != MatchType.SingleMatch)
        {
            // Without an enemy the method returns before any write, so the stats stay as they
            // were.
            if (match.EnemyCharacter is not { } enemy) { Log.Error("The AI opponent has no enemy character; it keeps its stats."); return; }
            KickStrength = enemy.DifficultyBasedStrength;
            Precision = enemy.DifficultyBasedPrecision;
            if (PlayerMovement is not null) PlayerMovement.PlayerSpeed = enemy.DifficultyBasedSpeed;
            StaminaStat = enemy.DifficultyBasedStamina;
            return;
        }
        var profile = Grid.SaveStateManager.CurrentSaveState;
        var random = GameRandom.Shared;
        // Puts the AI's budget within a fifth of the human's: a profile sum of 100 gives between
        // 80 and 120 points.
        float u = random.Range(0.8f, 1.2f);
        int points = Mathx.RoundToInt((profile.PlayerStrength + profile.PlayerAccuracy + profile.PlayerSpeed) * u);
        Log.Info($"Distributing {points} points.");
        int baseSum = Mathx.RoundToInt(K_Constants.BASE_STR) + Mathx.RoundToInt(K_Constants.BASE_PRECISION)
            + Mathx.RoundToInt(K_Constants.BASE_SPEED) + Mathx.RoundToInt(K_Constants.BASE_STAMINA);
        // A budget below the base sum counts as no surplus, which keeps the draws below from
        // getting a negative range.
        int surplus = Math.Max(points - baseSum, 0);
        // Each draw takes from what the earlier ones left, so the four shares add up to the
        // surplus: of 30, draws of 10, 5 and 5 leave 10 as the rest. Changing the order shifts the
        // odds, as earlier draws have the wider range.
        int r1 = random.Range(0, surplus);
        int r2 = random.Range(0, surplus - r1);
        int r3 = random.Range(0, surplus - r1 - r2);
        int rest = surplus - r1 - r2 - r3;
        KickStrength = K_Constants.BASE_STR + r1;
        Precision = K_Constants.BASE_PRECISION + r2;
        StaminaStat = K_Constants.BASE_STAMINA + r3;
        // Speed takes the rest, plus a fixed 2 that is not paid for from the budget.
        if (PlayerMovement is not null) PlayerMovement.PlayerSpeed = K_Constants.BASE_SPEED + rest + 2;
    }

    // ---- every frame ----

    protected override void OnFrame()
    {
        // Refilled every frame, so stamina spent in an offline boss fight is back by the next one.
        if (_link.IsOfflineBossFight) Stamina = 100;
        // Asked once: online the answer is a walk through the player's entity, and nothing here changes it.
        bool owner = IsOwner;
        // Only the owner computes stamina; other peers copy the replicated value, so regenerating
        // there too would drift from it until the next read.
        if (owner) RegenerateStamina(World.Time.Delta);
        else ReadReplicatedStamina();

        // The keys are read last: only the device's own player heeds them, and the reads are the dearer half.
        if (IsLocalHuman(owner) && IsMoving && !HasBall && World.Input.WasPressed(Key.Space)) AttemptToSlide(180);
        if (PlayerID == _link.Network.PlayerIndex && World.Input.WasPressed(Key.B))
            BarfCoins(Mathx.RoundToInt(_link.MatchTime));

        if (_hitCooldown > 0) _hitCooldown -= World.Time.Delta;
        if (_jumpCooldown > 0) _jumpCooldown -= World.Time.Delta;
    }

    /// <summary>The device's own human: the keyboard drives it as the touch controls do.</summary>
    bool IsLocalHuman(bool owner) => !AIControlled && owner && PlayerID == _link.Network.PlayerIndex;

    void RegenerateStamina(float dt)
    {
        if (_stamina >= 100) return;
        // Brings the stat into 0 to 1, so values below 0 or above 100 cannot reverse or overdrive
        // the regeneration.
        float stat = MathF.Min(MathF.Max(StaminaStat, 0) / 100, 1);
        // At the default rate of 5, a stat of 0 restores 2.5 points a second, 50 restores 7.5 and
        // 100 restores 12.5.
        Stamina = _stamina + dt * StaminaRegenerationRate * (0.5f + 2 * stat);
    }

    // Offline the trigger step runs after the frame's animators; online the network tick calls SimulateOwner.
    protected override void OnLateFrame()
    {
        if (_link.Network.OfflineMode) RunTriggers();
    }

    /// <summary>The owner's simulation step online: the queued actions start here, then stamina is published.</summary>
    public void SimulateOwner()
    {
        RunTriggers();
        WriteReplicatedStamina();
    }

    /// <summary>
    /// Each flag is cleared after its call whether or not the action started: AnimateKick, for
    /// example, returns at once during a stagger or slide, and that request is then gone. The order
    /// matters because an earlier action can change the Mid flags that later ones see. Setting a
    /// flag again from inside its own call has no effect, as the clearing follows.
    /// </summary>
    void RunTriggers()
    {
        int id = PlayerID;
        if (_shotTrigger) { AnimateKick(id); _shotTrigger = false; }
        if (_jumpTrigger) { AnimateJump(id); _jumpTrigger = false; }
        if (_slideTrigger) { AnimateSlide(id); _slideTrigger = false; }
        if (_landMineTrigger) { AnimateLandmineStagger(id); _landMineTrigger = false; }
        if (_staggerTrigger) { AnimateStagger(id); _staggerTrigger = false; }
        if (_takeBallTrigger) { AnimateTakeBall(id); _takeBallTrigger = false; }
        if (_punchTrigger) { AnimatePunchKnockback(id); _punchTrigger = false; }
        if (_zapTrigger) { AnimateZap(id); _zapTrigger = false; }
    }

    public void AttemptToTakeBall() => _takeBallTrigger = true;

    /// <summary>
    /// Judged when the hit is reported, not when RunTriggers acts on it. A stagger or jump blocks
    /// new reactions, while a kick or slide does not.
    /// </summary>
    bool CanReact(int id) => id == PlayerID && !MidStagger && !MidJump;

    public void SetPunchTrigger(int id) { if (CanReact(id)) _punchTrigger = true; }
    public void SetLandmineTrigger(int id) { if (CanReact(id)) _landMineTrigger = true; }
    public void SetZapTrigger(int id) { if (CanReact(id)) _zapTrigger = true; }
    public void SetStaggerTrigger(int id) { if (CanReact(id)) _staggerTrigger = true; }

    // ---- animator ----

    /// <summary>Offline the player's own animator; online the replicated parameters carry it to every peer.</summary>
    void SetAnimatorTrigger(AnimatorTrigger trigger)
    {
        if (_link.Network.OfflineMode) _animator?.SetTrigger(trigger);
        else SetSyncedTrigger(trigger);
    }

    void SetAnimatorInt(AnimatorInt parameter, int value)
    {
        if (_link.Network.OfflineMode) _animator?.SetInteger(parameter, value);
        else SetSyncedInt(parameter, value);
    }

    void SetPlaybackSpeed(float speed)
    {
        if (_link.Network.OfflineMode) { if (_animator is not null) _animator.Speed = speed; }
        else SetReplicatedAnimationSpeed(speed);
    }

    // ---- animation events ----

    public void StaggerAnimStart() => MidStagger = true;
    public void StaggerAnimComplete() => MidStagger = false;

    public void SlideAnimStart()
    {
        // A repeated start event during the same slide is ignored, so PlayerSlide is not announced
        // twice.
        if (MidSlide) return;
        MidSlide = true;
        MatchBus?.Send(PlayerEvents.PlayerSlide, new PlayerAction(PlayerID));
    }

    public void SlideAnimComplete()
    {
        MidSlide = false;
        MatchBus?.Send(PlayerEvents.PlayerSlideEnd, new PlayerAction(PlayerID));
    }

    public void JumpAnimStart()
    {
        // The same guard as for slides: PlayerJump goes out once until something clears MidJump.
        if (MidJump) return;
        MidJump = true;
        MatchBus?.Send(PlayerEvents.PlayerJump, new PlayerAction(PlayerID));
    }

    /// <summary>Entering idle or running ends every action.</summary>
    public void OnIdleOrMove()
    {
        MidJump = false;
        MidKick = false;
        // Set through the property, so the shockwave is hidden as well; PlayerSlideEnd is not sent
        // from here. The pending shot record also survives this reset, unlike the flags.
        MidSlide = false;
        MidStagger = false;
    }

    public void OnJumpComplete() { }

    public void FootstepLeft() => Footstep(LeftFoot);
    public void FootstepRight() => Footstep(RightFoot);

    void Footstep(Transform? foot)
    {
        if (!_link.IsPresenting) return;
        // A model without this foot leaves its print at the player's own position.
        FootstepPool?.PlaceFootstep((foot ?? _transform).Position);
        if (Prefs.GetFloat(PrefKeys.SoundsEnabled, 0) > 0)
            _link.Game.PlaySound(PlayerMovement?.FootstepSound, _transform.Position, 1);
    }

    void PlayAtPlayer(AudioClip? clip)
    {
        // Sound is opt-in at this point: a missing setting reads as 0 and stays silent.
        if (Prefs.GetFloat(PrefKeys.SoundsEnabled, 0) > 0) _link.Game.PlaySound(clip, _transform.Position, 1);
    }

    // ---- bus listeners ----

    void OnTimeStart()
    {
        // Offline and AI players already have their stats from Init, so only online humans read
        // the replicated ones.
        if (!_link.Network.OfflineMode && !AIControlled) TakeReplicatedStats();
    }

    void OnLevelStart() => ApplyLook(withProps: true);
    void OnBossIntroComplete(BossIntroEnded _) => InputEnabled = true;

    void OnPlayerDeath()
    {
        if (_link.Network.OfflineMode) _animator?.SetTrigger(PlayerAnimatorParameters.Death);
    }

    void OnBallTaken(PlayerAction take)
    {
        // Both players hear each take, and only the one named reacts. The setter then announces
        // the gain and shows the attached ball; the other player's flag is not touched here.
        if (take.PlayerID == PlayerID) HasBall = true;
    }

    // ---- the replicated entity fills these in online ----

    partial void IsOwnedOnline(ref bool owned);
    /// <summary>
    /// The state carries stamina as a fraction: 0.4 is read as 40, and the owner writes 40 back as
    /// 0.4. Without a replicated state neither direction does anything.
    /// </summary>
    partial void ReadReplicatedStamina();
    partial void WriteReplicatedStamina();
    partial void TakeReplicatedStats();
    /// <summary>
    /// Works only on the owner's copy; a trigger or integer that the animator does not sync is
    /// logged as an error.
    /// </summary>
    partial void SetSyncedTrigger(AnimatorTrigger trigger);
    partial void SetSyncedInt(AnimatorInt parameter, int value);
    /// <summary>
    /// The owner's own animator takes the speed at once, along with the write to the state.
    /// </summary>
    partial void SetReplicatedAnimationSpeed(float speed);
}
