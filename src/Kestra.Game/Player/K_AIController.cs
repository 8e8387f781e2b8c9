using Kestra.Game.Ball;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Managers;
using Kestra.Game.PowerUps;

namespace Kestra.Game.Player;

/// <summary>
/// Drives player 1 in offline matches: picks a state at each think tick, keeps a movement target and steers the
/// player's movement at it, and uses the same requests as a human (slide, jump, shot record and flick).
/// Does nothing until <see cref="AIActive"/> is set by the player's AI control.
/// </summary>
public partial class K_AIController : Component
{
    MatchLink _link;

    const float ShotRange = 25;
    const float CameBackLine = 18;
    const float StuckDistance = 0.1f;
    const float StartMoveSeconds = 2;
    const float PostGoalSeconds = 5;
    const float KickJumpDelay = 0.2f;

    float _postGoalTimer;
    float _thinkInterval;
    Vector3? _shotPosition;
    Vector3 _powerUpPosition;
    Transform _transform = null!;
    float _jumpCooldown;
    float _slideDelay;
    Vector3 _prevPosition;
    float _samePositionTimer;

    public float MinimumThinkInterval = 0.5f;
    public float MaximumThinkInterval = 2;
    public float SlideDistance = 2;
    public float JumpCooldown = 5;
    public float SlideDelay = 1;
    /// <summary>Seconds spent (nearly) still in a moving state before the opponent tries to get unstuck.</summary>
    public float StuckThreshold = 1.5f;
    public bool startMove;
    public float BaseHurrDurrChance = 0.1f;
    public float BaseFollowReflex = 5;
    public AIDifficulty Difficulty;
    public float EasyMultiplier = 0.9f, MediumMultiplier = 1.2f, HardMultiplier = 1.5f;
    public K_EnemyCharacter? EnemyCharacter;
    public K_PlayerController? PlayerController;
    public K_PlayerMovement? PlayerMovement;
    public AIState State = AIState.Idle;
    public bool PowerUpPresent;
    public bool OtherPlayerHasBall;
    public bool AIActive;
    public Vector3? MovementTarget;

    // Each idle step forward clears startMove 2 s after every frame it ran in; the times wait here in order.
    readonly Queue<float> _startMoveEnds = new();
    float _lastStartMoveEnd;
    // Two seconds of frames at up to 64 a second.
    const int StartMoveEndsKept = 128;

    public float DifficultyMultiplier => Difficulty switch
    {
        AIDifficulty.Easy => EasyMultiplier,
        AIDifficulty.Normal => MediumMultiplier,
        _ => HardMultiplier,
    };

    public float HurrDurrChance => BaseHurrDurrChance * DifficultyMultiplier;
    public float FollowReflex => BaseFollowReflex * DifficultyMultiplier;
    public int OtherPlayerID => 1 - (PlayerController?.PlayerID ?? 0);

    /// <summary>Where the opponent wants to shoot from, once it has chosen.</summary>
    public Vector3? ShotPosition => _shotPosition;

    public static bool IsMovingState(AIState state) =>
        state is AIState.GettingPowerup or AIState.GettingBall or AIState.ChasingEnemy or AIState.GettingIntoKickPosition;

    public void StartThinking()
    {
        AIActive = true;
        // What the thinking keeps is made now, so a match's steps aside and jump kicks make nothing.
        _startMoveEnds.EnsureCapacity(StartMoveEndsKept);
        KickShots.Reserve(KickShotsKept);
        _thinkInterval = 0;
        Wake();
    }

    public void StopThinking() => AIActive = false;

    K_GameManager.GameInstance Match => _link.MatchOrLocal;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        _transform = Transform;
        PlayerController ??= GetComponent<K_PlayerController>();
        PlayerMovement ??= GetComponent<K_PlayerMovement>();
        // The AI plays local matches only; the match server has no local match to take an enemy from.
        if (!_link.IsServerRunning) EnemyCharacter = Match.EnemyCharacter;
        if (GetComponentInChildren<TestTrigger>(includeInactive: true) is null) TestTrigger.AddTo(SceneObject);
    }

    protected override void OnStart()
    {
        _link.Take(this);
        Difficulty = _link.Game.OfflineDifficulty;
        _prevPosition = _transform.Position;
        if (!AIActive) return;
        var bus = Match.EventManager;
        bus.Listen(PowerUpEvents.PowerUpSpawn, OnPowerUpSpawn);
        bus.Listen(PowerUpEvents.PowerUpPickup, OnPowerUpPickup);
        bus.Listen(PlayerEvents.BallTaken, OnBallTaken);
        bus.Listen(BallEvents.BallShoot, OnBallShoot);
        bus.Listen(PlayerEvents.BallStolen, OnBallStolen);
        bus.Listen(MatchEvents.GenzoShoot, OnGenzoShoot);
        bus.Listen(PlayerEvents.PlayerJumpEnd, OnPlayerJumpEnd);
        bus.Listen(PlayerEvents.PlayerSlideEnd, OnPlayerSlideEnd);
        bus.Listen(KeeperEvents.GoalSuccess, OnGoalSuccess);
    }

    // ---- decisions ----

    bool HasBall => PlayerController is { HasBall: true };
    float Stamina => PlayerController?.Stamina ?? 0;

    /// <summary>Chooses the state; run at each think tick and after some events.</summary>
    public void MakeDecision()
    {
        if (State == AIState.GettingPowerup) return;
        var ball = Match.Ball;
        if (ball.Exists() && ball.IsLoose && State != AIState.GettingBall && _postGoalTimer <= 0)
        {
            Log.Info("Ho boi the ball!");
            State = AIState.GettingBall;
            return;
        }
        if (HasBall && State != AIState.GettingIntoKickPosition)
        {
            _shotPosition ??= CalculateShotPosition();
            State = AIState.GettingIntoKickPosition;
            MovementTarget = _shotPosition;
            return;
        }
        // Carrying the ball or on the move: keep at it (whether a jump would be possible changes nothing).
        if (HasBall || IsMovingState(State)) return;
        if (OtherPlayerHasBall && State != AIState.ChasingEnemy)
        {
            State = AIState.ChasingEnemy;
            return;
        }
        if (GameUtils.Chance(HurrDurrChance)) return;
        PowerUpPresent = false;
        if (!OtherPlayerHasBall && !HasBall) State = AIState.Idle;
    }

    /// <summary>A point anywhere on the pitch, at the opponent's height.</summary>
    Vector3 CalculateShotPosition()
    {
        var r = GameRandom.Shared;
        float x = r.Range(-15f, 15f);
        float z = r.Range(-15f, 15f);
        return new Vector3(x, _transform.Position.Y, z);
    }

    // ---- every frame ----

    protected override void OnFrame()
    {
        // Not thinking (the human's controller) and no step aside to end: it sleeps until it starts thinking.
        if (!AIActive && _startMoveEnds.Count == 0) { Sleep(); return; }
        if (!AIActive || PlayerController is null || !Match.Ball.Exists()) return;
        float dt = World.Time.Delta;
        // Dropped, shot, loose or saved: the opponent holds the ball only while it really does.
        if (OtherPlayerHasBall && Match.Players[OtherPlayerID] is not { HasBall: true }) OtherPlayerHasBall = false;
        if (_thinkInterval <= 0)
        {
            MakeDecision();
            _thinkInterval = GameRandom.Shared.Range(MinimumThinkInterval, MaximumThinkInterval);
        }
        else _thinkInterval -= dt;
        if (_postGoalTimer > 0) _postGoalTimer -= dt;
        if (_jumpCooldown > 0) _jumpCooldown -= dt;
        if (_slideDelay > 0) _slideDelay -= dt;

        RunState(dt);
        Steer();
        CheckStuck(dt);
    }

    protected override void OnLateFrame()
    {
        while (_startMoveEnds.Count > 0 && _startMoveEnds.Peek() <= (float)World.Time.Now)
        {
            _startMoveEnds.Dequeue();
            startMove = false;
        }
    }

    void RunState(float dt)
    {
        var pos = _transform.Position;
        switch (State)
        {
            case AIState.Idle:
                if (!startMove) { MovementTarget = null; break; }
                MovementTarget = pos + new Vector3(0, 0, 1 - MathF.Min(3.5f * dt, 1));
                // While time stands still (the end window slows it to 0) every frame gives the same end: one entry
                // does for them all, as equal ends leave together, so the queue does not grow a float a frame.
                float end = (float)World.Time.Now + StartMoveSeconds;
                if (_startMoveEnds.Count == 0 || end != _lastStartMoveEnd) _startMoveEnds.Enqueue(_lastStartMoveEnd = end);
                break;
            case AIState.GettingPowerup:
                startMove = false;
                MovementTarget = _powerUpPosition;
                break;
            case AIState.GettingBall:
                startMove = false;
                GetBall(pos);
                break;
            case AIState.ChasingEnemy:
                startMove = false;
                Chase(pos, dt);
                break;
            case AIState.GettingIntoKickPosition:
                startMove = false;
                GetIntoKickPosition(pos);
                break;
        }
    }

    void GetBall(Vector3 pos)
    {
        var ball = Match.Ball!;
        float noise = 2 / DifficultyMultiplier;
        var r = GameRandom.Shared;
        float nx = r.Range(-noise, noise);
        float nz = r.Range(-noise, noise);
        var b = ball.Transform.Position;
        MovementTarget = new Vector3(b.X + nx, pos.Y, b.Z + nz);
        if (!ball.IsLoose) State = PowerUpPresent ? AIState.GettingPowerup : AIState.Idle;
    }

    void Chase(Vector3 pos, float dt)
    {
        var other = Match.Players[OtherPlayerID];
        if (!other.Exists()) return;
        var p = other.Transform.Position;
        MovementTarget = MovementTarget is { } old ? PlainVectorMath.Lerp(old, p, Math.Clamp(dt * FollowReflex, 0, 1)) : p;
        if (!HasBall && Vector3.Distance(pos, MovementTarget.Value) <= SlideDistance && _slideDelay <= 0
            && Stamina >= K_Constants.STAMINA_FOR_SLIDE)
        {
            State = AIState.Sliding;
            MovementTarget = PlayerController!.AttemptToSlide(180) ? null : p;
        }
    }

    void GetIntoKickPosition(Vector3 pos)
    {
        MovementTarget = _shotPosition;
        if (!HasBall || _shotPosition is not { } spot || Vector3.Distance(pos, spot) > ShotRange) return;
        if (Stamina >= K_Constants.STAMINA_FOR_JUMP + K_Constants.STAMINA_FOR_SHOT && GameUtils.Chance(0.5f))
        {
            State = AIState.KickJumping;
            StartKickShoot();
            MovementTarget = null;
            MakeDecision();
        }
        else if (Stamina >= K_Constants.STAMINA_FOR_SHOT)
        {
            State = AIState.Kicking;
            AIShot();
            MovementTarget = null;
            MakeDecision();
        }
        else MovementTarget = _shotPosition = CalculateShotPosition();
    }

    void Steer()
    {
        if (PlayerMovement is null) return;
        if (MovementTarget is { } target)
        {
            var pos = _transform.Position;
            // Deep behind the goal line, come straight back along z first.
            if (pos.Z > CameBackLine && target.Z < CameBackLine) MovementTarget = target = target with { X = pos.X };
            PlayerMovement.AIInput = new Vector3(target.X - pos.X, target.Z - pos.Z, 0);
        }
        else if (State == AIState.Sliding) MakeDecision();
        else PlayerMovement.AIInput = Vector3.Zero;
    }

    void CheckStuck(float dt)
    {
        var pos = _transform.Position;
        if (Vector3.Distance(pos, _prevPosition) <= StuckDistance && IsMovingState(State))
        {
            _samePositionTimer += dt;
            if (_samePositionTimer >= StuckThreshold)
            {
                GetUnstuck();
                _samePositionTimer = 0;
            }
        }
        else _samePositionTimer = 0;
        _prevPosition = pos;
    }

    void GetUnstuck()
    {
        if (State == AIState.GettingIntoKickPosition)
        {
            MovementTarget = _shotPosition = CalculateShotPosition();
            return;
        }
        if (Stamina < K_Constants.STAMINA_FOR_SLIDE) return;
        State = AIState.Sliding;
        PlayerController!.AttemptToSlide(180);
    }

    // ---- shots ----

    // In the air a shot is still possible (the jump kick), but never a second one while a kick is under way:
    // each flick would have the keeper decide again and queue one more kick without a shot to take.
    static bool BusyForShot(K_PlayerController p) => p.MidKick || ((p.MidSlide || p.MidStagger) && !p.MidJump);

    /// <summary>Shoots like a flick at a random angle and aim, after the keeper has decided on it.</summary>
    public void AIShot()
    {
        var p = PlayerController;
        if (p is null || BusyForShot(p) || !p.HasBall) return;
        var r = GameRandom.Shared;
        float angle = r.Range(10f, 170f);
        float percent = r.Range(0f, 1f);
        int id = p.PlayerID;
        var match = Match;
        var flick = ShotRecord.Aimed(id, angle, percent, p.ActualAccuracy, match.GoalArea);
        match.Genzo?.CalculateShotData(id, angle, percent);
        p.SetShotData(id, angle, p.ActualAccuracy, percent);
        match.EventManager.Send(BallEvents.PlayerFlick, flick);
    }

    // ---- events ----

    void OnGoalSuccess(GoalScored _) => _postGoalTimer = PostGoalSeconds;

    void OnGenzoShoot() => State = AIState.GettingBall;

    void OnBallShoot(ShotTaken _)
    {
        OtherPlayerHasBall = false;
        if (PowerUpPresent)
        {
            MovementTarget = _powerUpPosition;
            State = AIState.GettingPowerup;
        }
        else
        {
            MovementTarget = null;
            State = AIState.Idle;
        }
    }

    // The event names the new holder, so the flag follows it instead of flipping on every steal.
    void OnBallStolen(PlayerAction steal)
    {
        OtherPlayerHasBall = steal.PlayerID == OtherPlayerID;
        if (!OtherPlayerHasBall)
        {
            MovementTarget = null;
            return;
        }
        State = AIState.ChasingEnemy;
        _slideDelay = SlideDelay;
    }

    void OnBallTaken(PlayerAction take)
    {
        int taker = take.PlayerID;
        if (PlayerController is { } p && taker == p.PlayerID)
        {
            OtherPlayerHasBall = false;
            MovementTarget = _shotPosition = CalculateShotPosition();
            State = AIState.GettingIntoKickPosition;
        }
        else if (taker != -1)
        {
            OtherPlayerHasBall = true;
            _slideDelay = 0.8f * SlideDelay;
            State = AIState.ChasingEnemy;
        }
    }

    void OnPowerUpSpawn(Spawned<SceneObject> spawned)
    {
        PowerUpPresent = true;
        var at = spawned.Instance?.Transform.Position ?? _powerUpPosition;
        _powerUpPosition = new Vector3(at.X, _transform.Position.Y, at.Z);
    }

    void OnPowerUpPickup(PowerUpPick _)
    {
        PowerUpPresent = false;
        if (State != AIState.GettingPowerup) return;
        MovementTarget = null;
        State = AIState.Idle;
        MakeDecision();
    }

    void OnPlayerJumpEnd(PlayerAction jump)
    {
        if (!Mine(nameof(OnPlayerJumpEnd), jump.PlayerID)) return;
        MakeDecision();
        _jumpCooldown = JumpCooldown;
    }

    void OnPlayerSlideEnd(PlayerAction slide)
    {
        if (!Mine(nameof(OnPlayerSlideEnd), slide.PlayerID)) return;
        MakeDecision();
    }

    // Logs a player's action (formatted without making a string) and tells whether it was this player's.
    bool Mine(string action, int id)
    {
        if (PlayerController is not { } pc)
        {
            Log.Info($"{action} {id} ");
            return false;
        }
        Log.Info($"{action} {id} {pc.PlayerID}");
        return id == pc.PlayerID;
    }
}
