using Kestra.Game.Boss;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Ball;

/// <summary>
/// The one physical ball of a match: loose, held (out of play), flying as a shot or throw, exploded after a goal.
/// Launches shots (their numbers come from <see cref="ShotSolver"/>) and applies the contact rules. Rules run where the
/// match has authority; clients only present.
/// </summary>
public partial class K_BallRigidbody : Component
{
    MatchLink _link;

    /// <summary>How long a released ball ignores the player it left.</summary>
    public const float ReleaseGrace = 0.3f;
    public const float ShotTorque = 150;

    bool _isLoose, _isShooting;
    bool _postGoal;
    float _collisionIgnoreTimeout;
    Collider[] _colliders = [];
    Rigidbody _rigidbody = null!;
    Transform _transform = null!;

    public K_BallClientMesh? ClientBall;
    public Template? ClientBallPrefab;
    public AudioClip? BounceSound, BoomSound;
    public Template? Explosion;

    /// <summary>Seconds an explosion effect stays before it goes back to its pool.</summary>
    public const float ExplosionLifetime = 3;
    public float BallSpeedMultiplier = 1;
    public bool Charged;
    /// <summary>The boss of the boss fight, whose body parts boss shots aim at.</summary>
    public K_GenzoBoss? GenzoBoss;
    public int PlayerColliderId;
    /// <summary>The layers of the goal tiles; the keeper's aim ray uses it.</summary>
    public int GoalLayers;
    public Template? BallProjectile;

    /// <summary>The ball lies free in play. Every set is announced on the match bus, also when unchanged.</summary>
    public bool IsLoose
    {
        get => _isLoose;
        set
        {
            _isLoose = value;
            Match?.EventManager.Send(value ? MatchEvents.BallLoose : MatchEvents.BallUnloose);
        }
    }

    /// <summary>Flying from a shot or a throw and not yet touched anything.</summary>
    public bool IsShooting { get => _isShooting; set => _isShooting = value; }

    /// <summary>The strength of the player's shot in flight; 0 when not a shot.</summary>
    public float ShotStrength { get; set; }

    /// <summary>Exploded after a goal, until a player touches it or it is released.</summary>
    public bool PostGoal => _postGoal;

    /// <summary>Seconds left in which contacts with player <see cref="PlayerColliderId"/> are ignored.</summary>
    public float CollisionIgnoreTimeout => _collisionIgnoreTimeout;

    K_GameManager.GameInstance? Match => _link.Match;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        _transform = Transform;
        _rigidbody = GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
        _colliders = GetComponents<Collider>();
    }

    protected override void OnStart()
    {
        _link.Take(this);
        var match = Match;
        if (match is not null)
        {
            match.EventManager.Listen(BallEvents.BallShotStart, OnBallShotStart);
            match.EventManager.Listen(KeeperEvents.GoalSuccess, OnGoalSuccess);
        }
        if (_link.IsOfflineBossFight)
        {
            var bus = _link.MatchOrLocal.EventManager;
            bus.Listen(BallEvents.BossShotStart, OnBossShotStart);
            bus.Listen(BossEvents.BossBallCharge, charge => Charged = charge.Charged);
        }
        if (_link.IsPresenting && ClientBallPrefab is not null)
        {
            ClientBall = Instantiate(ClientBallPrefab, _transform.Position, _transform.Rotation).GetComponent<K_BallClientMesh>();
            if (ClientBall is null) Log.Error($"The client ball template '{ClientBallPrefab.Name}' has no client ball mesh.");
            else if (!_isLoose) ClientBall.Disable();
        }
        // A goal and a save's explosions may overlap: two are built now, not at the first goal.
        if (_link.IsPresenting && Explosion is not null) TemplatePool.Prewarm(Explosion, 2);
        match?.EventManager.Send(BallEvents.RigidbodyBallSpawn, new Spawned<K_BallRigidbody>(this));
    }

    protected override void OnFrame()
    {
        // With no grace to count down it sleeps until the ball is released again.
        if (_collisionIgnoreTimeout <= 0) { Sleep(); return; }
        float dt = World.Time.Delta;
        if (dt >= _collisionIgnoreTimeout)
        {
            _collisionIgnoreTimeout = 0;
            SetCollidersEnabled(true, false);
        }
        else _collisionIgnoreTimeout -= dt;
    }

    // ---- taking and releasing ----

    /// <summary>A player takes the loose ball.</summary>
    public void PickUp(int playerID)
    {
        if (!_isLoose) return;
        IsShooting = false;
        DisableAndAttach(null);
        // Whoever holds the ball is the one it leaves next, by a shot or a drop.
        PlayerColliderId = playerID;
        var match = Match;
        match?.EventManager.Send(PlayerEvents.BallTaken, new PlayerAction(playerID));
        if (match is null || !_link.HasAuthority) return;
        var random = GameRandom.Shared;
        float x = random.Range(-1f, 1f);
        float y = random.Range(-1f, 1f);
        match.BallDropOffset = new Vector2(x, y);
        if (_link.IsServerRunning) { RaiseTakeBall(match, playerID); return; }
        if ((uint)playerID < (uint)match.Players.Length && match.Players[playerID] is { } taker && taker.Exists()) taker.HasBall = true;
        ClientBall?.Disable();
    }

    /// <summary>Takes the ball out of play while someone holds it; the attach point is not used.</summary>
    public void DisableAndAttach(Transform? attachpoint)
    {
        // An explosion still due from a goal must not go off in someone's hands.
        CancelInvoke(nameof(Boom));
        IsLoose = false;
        IsShooting = false;
        SetCollidersEnabled(false, false);
        ShotStrength = 0;
        _rigidbody.Freeze = BodyFreeze.All;
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
        _collisionIgnoreTimeout = 0;
        ClientBall?.Disable();
    }

    /// <summary>Puts the ball back into play where it is.</summary>
    public void EnableAndRelease()
    {
        IsLoose = true;
        if (_collisionIgnoreTimeout == 0) _collisionIgnoreTimeout = ReleaseGrace;
        if (_collisionIgnoreTimeout > 0) Wake();
        _rigidbody.Freeze = BodyFreeze.None;
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
        _postGoal = false;
    }

    /// <summary>Moves the ball to a point and releases it there; the client mesh follows it from there for 1 s.</summary>
    public void EnableAtPosition(Vector3 position)
    {
        _transform.Position = position;
        EnableAndRelease();
        if (ClientBall is null) return;
        ClientBall.LocalTrackingTime = 1;
        ClientBall.Enable(position, 1, true);
    }

    // ---- shots (the numbers are the shot solver's) ----

    /// <summary>Launches the ball so that it reaches the target after the given time.</summary>
    public void CalculateForceAndShootBall(Vector3 start, Vector3 target, float time)
    {
        EnableAndRelease();
        var v = ShotSolver.LaunchVelocity(start, target, time, Physics.Gravity.Length());
        _rigidbody.AddForce(v, ForceMode.VelocityChange);
        var dir = Vectors.Normalized(v);
        if (dir != Vector3.Zero) _rigidbody.AddTorque(dir * ShotTorque);
        IsShooting = true;
        if (ClientBall is null) return;
        ClientBall.LocalTrackingTime = time;
        ClientBall.Enable(_transform.Position, time, true);
    }

    /// <summary>The keeper's throw-out: places the ball at the start and launches it; the last argument is not used.</summary>
    public void GenzoShoot(Vector3 start, Vector3 target, float time, float collisionIgnoreTime)
    {
        if (Match?.Genzo is { } genzo && genzo.Exists()) genzo.ShootingOut = true;
        // Nobody shot this ball: no player is spared its first touch.
        PlayerColliderId = -1;
        _transform.Position = start;
        CalculateForceAndShootBall(start, target, time);
    }

    void OnBallShotStart(ShotRecord record)
    {
        var match = Match;
        if (match is null) return;
        var shooter = match.PlayerWithBall;
        if (shooter is null && record.HeaderBy is { } header && (uint)header < (uint)match.Players.Length) shooter = match.Players[header];
        if (!shooter.Exists())
        {
            Log.Warning("Got a shot command, but the player with the ball is null... what gives?");
            return;
        }
        var start = record.BallPosition ?? AttachedBallPosition(shooter);
        var offset = match.BallShootOffset;
        var target = record.AimPoint + new Vector3(offset.X, offset.Y, 0);
        float strength = ShotSolver.Strength(record.AimPercent, shooter.ActualStrength);
        ShotStrength = strength;
        shooter.HasBall = false;
        float d = Vector3.Distance(target, start);
        PlayerColliderId = shooter.PlayerID;
        CalculateForceAndShootBall(start, target, ShotSolver.FlightTime(d, strength, BallSpeedMultiplier));
        match.EventManager.Send(BallEvents.BallShoot, new ShotTaken(shooter.PlayerID, target, strength, ShotSolver.IsPowerful(strength, d)));
    }

    static Vector3 AttachedBallPosition(K_PlayerController player)
        => player.Ball is { } attached && attached.Exists() ? attached.Transform.Position : player.Transform.Position;

    // ---- boss fight ----

    void OnBossShotStart(ShotRecord record)
    {
        var player = _link.MatchOrLocal.Players[0];
        if (!player.Exists()) return;
        var start = record.BallPosition ?? AttachedBallPosition(player);
        player.HasBall = false;
        var target = GetBossShotPosition(record.FlickAngle ?? 0);
        float strength = ShotSolver.Strength(record.AimPercent, player.ActualStrength) * (Charged ? 2 : 1);
        CalculateForceAndShootBall(start, target, ShotSolver.FlightTime(Vector3.Distance(target, start), strength, BallSpeedMultiplier));
    }

    /// <summary>The boss's body part a flick angle aims at; the angle is not wrapped.</summary>
    public static EBossBodyPart GetBossShotPart(float angle) => angle switch
    {
        > 45 and <= 135 => EBossBodyPart.Head,
        > 135 and <= 225 => EBossBodyPart.RightArm,
        > 225 and <= 315 => EBossBodyPart.Body,
        _ => EBossBodyPart.LeftArm,
    };

    /// <summary>The position of the boss's body part aimed at by a flick angle; the zero vector without a boss.</summary>
    public Vector3 GetBossShotPosition(float angle)
    {
        Transform? part = null;
        FindBossPart(GetBossShotPart(angle), ref part);
        return part?.Position ?? Vector3.Zero;
    }

    /// <summary>The aim point of one of the boss's body parts; none without a boss.</summary>
    void FindBossPart(EBossBodyPart part, ref Transform? target)
    {
        if (!GenzoBoss.Exists()) { Log.Error("A boss shot has no boss to aim at."); return; }
        target = GenzoBoss.PartTransform(part);
        if (target is null) Log.Error($"The boss has no aim point for its {part}.");
    }

    // ---- goals and effects ----

    void OnGoalSuccess(GoalScored _)
    {
        _rigidbody.Velocity *= 0.05f;
        Invoke(nameof(Boom), 2);
    }

    /// <summary>The ball explodes after a goal or a hit on the boss.</summary>
    public void Boom()
    {
        _postGoal = true;
        IsLoose = false;
        Charged = false;
        if (_link.IsPresenting) Explode();
        ClientBall?.Disable();
    }

    /// <summary>The explosion effect and sound only.</summary>
    public void Explode()
    {
        var at = _transform.Position;
        if (Explosion is not null) TemplatePool.Play(Explosion, at, Quaternion.Identity, ExplosionLifetime);
        if (SoundsOn) _link.Game.PlaySound(BoomSound, at, 1);
    }

    static bool SoundsOn => Prefs.GetFloat(PrefKeys.SoundsEnabled, 0) > 0;

    /// <summary>Shows the client mesh at the ball, following the local ball for 0.2 s.</summary>
    public void EnableClientBall() => ClientBall?.Enable(_transform.Position, 0.2f, true);

    /// <summary>The client mesh follows the local ball again and blends back to the server's, 0.5 s in all.</summary>
    public void ResetClientBallWeight() => ClientBall?.ResetWeight(0.5f);

    // Seams for the network layer, which lives elsewhere.
    partial void RaiseTakeBall(K_GameManager.GameInstance match, int playerID);
    partial void RaiseBarfCoins(K_GameManager.GameInstance match, int seed, int playerID);
}
