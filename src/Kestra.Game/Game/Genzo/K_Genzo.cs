using System.Collections;
using System.Globalization;

namespace Kestra.Game;

/// <summary>
/// The goalkeeper of every ordinary match: decides save or goal at the flick, applies it when the ball arrives,
/// holds and throws the ball back into play after saves and goals, and keeps the hate meter.
/// </summary>
public partial class K_Genzo : Component
{
    /// <summary>Seconds the keeper's trigger stays off after the ball reached it.</summary>
    public const float ColliderRestartTime = 20;
    public const float LevelStartShootDelay = 5;

    float _genzoValue;

    public int HatePerSecond = 5;
    public float HatePerGoal = 100;
    public bool BlockFailed;
    public int GoalPlayerId;
    public bool ShootingOut;
    public float DeadZone = 1.5f;
    public float BaseDistance = 0.5f;
    public float DistanceModifierMultiplier = 2;
    public float BaseGoalChancePercentage = 10;
    public float GoalChancePerSecond = 0.5f;
    public float ShootDelay = 2;
    public float BallFlyTime = 3;
    public K_GoalArea? GoalArea;
    public SceneObject? BallTargetArea;
    public K_BallGenzoAttached? GenzoBall;
    public K_GenzoAnimation? GenzoAnimation;
    public AudioClip? AnnoyedSound;
    /// <summary>Whether the next header scores; drawn by the server.</summary>
    public bool HeadShotGoal;

    EventData? _shotData;
    Vector3 _ballDestination;
    float _timeSinceGoal;
    float _goalAchievementTimer;
    float _colliderRestart;
    bool _shotQueued;
    bool _shotTrigger, _switchBallTrigger, _rageTrigger;
    Transform _body = null!;
    Collider? _collider;
    Bounds _ballTargetBounds;
    K_GameManager.GameInstance? _match;
    readonly RaycastHit[] _hits = new RaycastHit[16];

    /// <summary>The hate meter, 0..200: player 1's possession raises it, player 0's lowers it.</summary>
    public float GenzoValue { get => _genzoValue; set => _genzoValue = Math.Clamp(value, 0, 200); }

    /// <summary>The keeper's walking body; distances are measured from it.</summary>
    public Transform Body => _body ?? Transform;

    /// <summary>The keeper's trigger, switched off for a while when the ball reaches it.</summary>
    public Collider? KeeperCollider => _collider;

    public Vector3 BallDestination => _ballDestination;
    public float TimeSinceGoal { get => _timeSinceGoal; set => _timeSinceGoal = value; }

    K_GameManager.GameInstance? Match => _match ??= Grid.GameManager.GetMyInstance(SceneObject);

    protected override void OnStart()
    {
        _body = GenzoAnimation.Exists() ? GenzoAnimation.Transform : Transform;
        _collider = FindKeeperTrigger();
        GenzoValue = 100;
        var match = Match;
        if (match is null) return;
        var bus = match.EventManager;
        bus.RegisterListener(GameEvent.GoalShot, OnGoalShot);
        bus.RegisterListener(GameEvent.BallBounce, OnBallBounce);
        bus.RegisterListener(GameEvent.BallTaken, OnBallTaken);
        bus.RegisterListener(GameEvent.LevelStart, OnLevelStart);
        bus.RegisterListener(GameEvent.BallStolen, _ => _goalAchievementTimer = 5);
        if (K_NetworkManager.HasAuthority) bus.RegisterListener(GameEvent.ScoreChanged, OnScoreChanged);
        if (match.Ball.Exists()) match.Ball.DisableAndAttach(null);
        BallTargetArea ??= FindOnPitch("BallTargetArea");
        if (BallTargetArea?.GetComponent<Collider>() is { } zone) _ballTargetBounds = new Bounds(zone.BoundsCenter, zone.BoundsExtents * 2);
        // Only where the keeper throws for real; a client's keeper waits for the server's throw.
        else if (K_NetworkManager.HasAuthority) Log.Error("The keeper has no ball target area to throw into.");
        bus.SendEvent(GameEvent.GenzoSpawn, new EventData((object)this));
    }

    Collider? FindKeeperTrigger()
    {
        foreach (var c in _body.SceneObject.GetComponentsInChildren<Collider>())
            if (c.IsTrigger) return c;
        return GetComponent<Collider>();
    }

    /// <summary>
    /// An object of the keeper's own pitch by tag: the server keeps many pitches in one scene. Without a known
    /// pitch (a bare scene) the scene's first one.
    /// </summary>
    SceneObject? FindOnPitch(string tag)
    {
        var field = Match?.PlayingField;
        return field.Exists() ? field.FindTagged(tag) : SceneObject.FindWithTag(tag);
    }

    K_GoalArea? FindGoalArea() => GoalArea.Exists() ? GoalArea : GoalArea = Match?.GoalArea;

    float PitchHeight => Match?.PlayingField is { } pitch && pitch.Exists() ? pitch.Transform.Position.Y : 0;

    // ---- the decision ----

    /// <summary>
    /// At the flick: picks the shot's random offset and destination and the goal tile it is aimed at, then has the
    /// decision taken (through <see cref="GameEvent.GoalShot"/>). <paramref name="percent"/> is not used.
    /// </summary>
    public void CalculateShotData(int id, float angle, float percent)
    {
        var match = Match;
        if (match is null || !K_NetworkManager.HasAuthority) return;
        if ((uint)id >= (uint)match.Players.Length || match.Players[id] is not { } shooter || !shooter.Exists())
        {
            Log.Error($"The keeper was asked about a shot by player {id}, who is not in this match.");
            return;
        }
        var offset = GameRandom.Shared.InsideUnitCircle * shooter.ActualAccuracy / 10;
        match.BallShootOffset = offset;
        var aim = FindGoalArea()?.GetPositionAtAngle(angle) ?? Vector3.Zero;
        _ballDestination = aim + new Vector3(offset.X, offset.Y, 0);
        var origin = shooter.Ball.Exists() ? shooter.Ball.Transform.Position : shooter.Transform.Position;
        var tile = TileOnTheWay(origin, _ballDestination - origin, match.Ball);
        if (tile is not null)
        {
            var record = new EventData((object)tile);
            record.SetInt(id);
            record.SetBool(true);
            record.AddVector3(nameof(EventKeys.BallPosition), _ballDestination);
            _shotData = record;
            match.EventManager.SendEvent(GameEvent.GoalShot, record);
        }
        else if (K_NetworkManager.IsServerRunning) RaiseCalculateGoal(match, false, offset, id, _ballDestination);
        else BlockFailed = false;
    }

    /// <summary>The nearest goal tile of this keeper's own pitch that the ray meets.</summary>
    K_GoalTile? TileOnTheWay(Vector3 origin, Vector3 direction, K_BallRigidbody? ball)
    {
        if (direction.LengthSquared() < 1e-12f) return null;
        int mask = ball.Exists() ? ball.GoalLayers : Physics.AllLayers;
        int n = Physics.RaycastAll(origin, direction, _hits, float.PositiveInfinity, mask);
        var field = Match?.PlayingField;
        K_GoalTile? best = null;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var hit = _hits[i];
            if (hit.Distance >= nearest || hit.Collider.GetComponentInParent<K_GoalTile>() is not { } tile) continue;
            if (field.Exists() && !tile.Transform.IsChildOf(field.Transform)) continue;
            best = tile;
            nearest = hit.Distance;
        }
        Array.Clear(_hits, 0, n);
        return best;
    }

    void OnGoalShot(EventData data)
    {
        GoalPlayerId = data.GetInt(-1);
        if (K_NetworkManager.HasAuthority && data.GetGeneric() is K_GoalTile tile) LocalCalculateBlock(tile);
    }

    /// <summary>
    /// The save-or-goal decision for a shot at a tile: saved inside the dead zone or while the keeper's trigger is
    /// off; otherwise a goal one time in n, n growing with the keeper's closeness and shrinking with the tile's
    /// chance and the time since the last goal.
    /// </summary>
    public void LocalCalculateBlock(K_GoalTile tile)
    {
        float dk = Vector3.Distance(tile.Transform.Position, Body.Position);
        if (_collider is { Enabled: false } || dk <= DeadZone) BlockFailed = false;
        else
        {
            tile.CalculateGoalChance(_shotData);
            float c = tile.GoalChance;
            float b = BaseDistance / dk;
            if (b < 1) b *= DistanceModifierMultiplier;
            float c2 = 1.5f * c;
            float m = (BaseGoalChancePercentage + MathF.Min(_timeSinceGoal * GoalChancePerSecond, 30)) / 100;
            int n = FirstGameRuleApplies ? 3 : OneIn(c2 * b * m);
            // n = 0: no chance at all, a sure save.
            BlockFailed = n > 0 && GameUtils.Chance(n);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Checking if goal: {BlockFailed} {n} {b} {BaseGoalChancePercentage} {c2}"));
        }
        var match = Match;
        if (match is not null && K_NetworkManager.IsServerRunning) RaiseCalculateGoal(match, BlockFailed, match.BallShootOffset, GoalPlayerId, _ballDestination);
    }

    /// <summary>1 / p rounded (halves to even); 0 when p gives no finite whole number of tries.</summary>
    static int OneIn(float p)
    {
        double x = 1.0 / p;
        if (!(p > 0) || !double.IsFinite(x) || x > int.MaxValue) return 0;
        return (int)Math.Round(x, MidpointRounding.ToEven);
    }

    /// <summary>Offline, in a run started through "bootstrap", the local player's shots score one time in three.</summary>
    bool FirstGameRuleApplies => Grid.NetworkManager.OfflineMode && Grid.GameManager.FirstGame && GoalPlayerId == Grid.NetworkManager.PlayerIndex;

    // ---- goals and saves ----

    /// <summary>A goal for <paramref name="id"/>, or for <see cref="GoalPlayerId"/> when -1.</summary>
    public void ProcessGoal(int id)
    {
        Log.Info("Goaaal!");
        _rageTrigger = true;
        if (K_NetworkManager.IsServerRunning) DrawHeadShotGoal();
        if (K_NetworkManager.IsPresenting) Invoke(nameof(PlayAnnoyedSound), 1);
        if (id == -1) id = GoalPlayerId;
        if (Grid.NetworkManager.OfflineMode && Grid.GameManager.CurrentInstance is { MatchType: MatchType.Challenge, ChallengeType: ChallengeType.NoEnemyGoal } current && id == 1)
            current.EventManager.SendEvent(GameEvent.ChallengeFailed);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Processing goal for {GoalPlayerId}. My ID is {Grid.NetworkManager.PlayerIndex}"));
        _timeSinceGoal = 0;
        StartDelayedShoot(ShootDelay + 6);
        Match?.EventManager.SendEvent(GameEvent.GoalSuccess, new EventData(id));
        if (K_NetworkManager.IsClientRunning && _goalAchievementTimer > 0 && id == Grid.NetworkManager.PlayerIndex && Grid.SaveStateManager.IsSignedIn)
            GoogleAchievements.Report(GoogleAchievements.TURNING_THE_TABLE);
    }

    void PlayAnnoyedSound() => Grid.GameManager.PlaySound(AnnoyedSound, Body.Position, 1);

    /// <summary>A save: the keeper takes the ball and throws it out after <see cref="ShootDelay"/>.</summary>
    public void ProcessGoalFailed()
    {
        ShootingOut = false;
        var ball = Match?.Ball;
        if (ball.Exists())
        {
            ball.Transform.Position = HeldBallPosition;
            ball.DisableAndAttach(null);
        }
        ShowBall();
        if (K_NetworkManager.IsClientRunning)
        {
            GenzoAnimation?.BallPoof?.Play();
            ball?.Explode();
        }
        StartDelayedShoot(ShootDelay);
    }

    internal Vector3 HeldBallPosition => GenzoBall.Exists() ? GenzoBall.Transform.Position : Body.Position;

    // ---- the throw-out ----

    /// <summary>Asks for the throw animation after <paramref name="seconds"/>; dropped while another one waits.</summary>
    public void StartDelayedShoot(float seconds)
    {
        if (_shotQueued) return;
        _shotQueued = true;
        StartRoutine(DelayedShoot(seconds));
    }

    IEnumerator DelayedShoot(float seconds)
    {
        Log.Info("Delayed shot started...");
        yield return Wait.Seconds(seconds);
        _shotQueued = false;
        _shotTrigger = true;
    }

    /// <summary>The throw animation's moment of release: throws the held ball into the target zone.</summary>
    public void ReleaseBall()
    {
        Grid.GameManager.InputEnabled = true;
        Log.Info("Shooting the ball...");
        HideBall();
        var match = Match;
        var ball = match?.Ball;
        // A ball a player took meanwhile (in the seconds after a goal) stays with that player.
        if (match is null || !ball.Exists() || ball.IsLoose || ShootingOut || match.PlayerWithBall is not null) return;
        ShootingOut = true;
        var min = _ballTargetBounds.Min;
        var max = _ballTargetBounds.Max;
        var random = GameRandom.Shared;
        float x = random.Range(min.X, max.X);
        float z = random.Range(min.Z, max.Z);
        var target = new Vector3(x, PitchHeight, z);
        if (K_NetworkManager.IsClientRunning)
        {
            match.EventManager.SendEvent(GameEvent.GenzoShoot);
            return;
        }
        if (K_NetworkManager.IsServerRunning)
        {
            RaiseGenzoShootBall(match, target);
            Log.Info("Raised Event To Players");
        }
        ball.IsLoose = true;
        ball.GenzoShoot(HeldBallPosition, target, BallFlyTime, 0);
        match.EventManager.SendEvent(GameEvent.GenzoShoot);
    }

    public void ShowBall()
    {
        if (GenzoBall.Exists()) GenzoBall.Visible = true;
        _switchBallTrigger = true;
        if (K_NetworkManager.IsClientRunning) Match?.Ball?.ClientBall?.Disable();
    }

    public void HideBall()
    {
        if (GenzoBall.Exists()) GenzoBall.Visible = false;
        _switchBallTrigger = true;
    }

    /// <summary>Moves the ball to the keeper, hides it and takes it out of play.</summary>
    public void StartGame()
    {
        var ball = Match?.Ball;
        if (!ball.Exists()) return;
        ball.Transform.Position = HeldBallPosition;
        if (ball.GetComponent<Renderer>() is { } r) r.Enabled = false;
        ball.DisableAndAttach(null);
    }

    public void UpdateGoalInformation(bool blockFailed, int goalPlayerID)
    {
        BlockFailed = blockFailed;
        GoalPlayerId = goalPlayerID;
    }

    public void UpdateShootingOut(bool shootingOut) => ShootingOut = shootingOut;

    public void RemoteGenzoAnim() => Match?.EventManager.SendEvent(GameEvent.BallReachedGenzoRange);

    // ---- bus ----

    void OnLevelStart(EventData _)
    {
        StartDelayedShoot(LevelStartShootDelay);
        StartAttacks();
        if (K_NetworkManager.IsServerRunning) DrawHeadShotGoal();
    }

    void DrawHeadShotGoal() => HeadShotGoal = GameRandom.Shared.Range(0, 5) == 1;

    void OnBallBounce(EventData _)
    {
        BlockFailed = false;
        GoalPlayerId = -1;
        ShootingOut = false;
    }

    void OnBallTaken(EventData _)
    {
        if (_collider is not null) _collider.Enabled = true;
        _colliderRestart = 0;
        ShootingOut = false;
        BlockFailed = false;
    }

    void OnScoreChanged(EventData data)
    {
        if (!K_NetworkManager.IsServerRunning) return;
        switch (data.GetInt(-1))
        {
            case 1: GenzoValue += HatePerGoal; break;
            case 0: GenzoValue -= HatePerGoal; break;
        }
    }

    // ---- every frame ----

    protected override void OnFrame()
    {
        var match = Match;
        // On the server each match keeps its own time: one match's pause never holds another's keeper.
        bool running = K_NetworkManager.IsServerRunning ? match is { GameIsRunning: true } : Grid.GameManager.InputEnabled;
        if (!running) return;
        float dt = Time.Delta;
        if (K_NetworkManager.HasAuthority) UpdateHate(match, dt);
        else ReadHate();
        if (_collider is { Enabled: false })
        {
            _colliderRestart -= dt;
            if (_colliderRestart <= 0)
            {
                _colliderRestart = 0;
                _collider.Enabled = true;
            }
        }
        _timeSinceGoal += dt;
        if (_goalAchievementTimer > 0) _goalAchievementTimer -= dt;
    }

    void UpdateHate(K_GameManager.GameInstance? match, float dt)
    {
        float step = dt * HatePerSecond;
        var holder = match?.PlayerWithBall;
        if (holder is not null)
        {
            if (holder.PlayerID == 1) GenzoValue += step;
            else if (holder.PlayerID == 0) GenzoValue -= step;
        }
        else if (GenzoValue < 100) GenzoValue += step;
        else if (GenzoValue > 100) GenzoValue -= step;
    }

    protected override void OnLateFrame()
    {
        if (K_NetworkManager.HasAuthority) HandleAnimator();
    }

    /// <summary>Applies the one-frame animator requests: throw, held-ball change, rage.</summary>
    public void HandleAnimator()
    {
        var animator = GenzoAnimation?.Animator;
        // Online the server's requests go through the replicated parameters, which every peer plays.
        var sync = SyncedAnimator;
        if (_shotTrigger)
        {
            _shotTrigger = false;
            if (sync is not null) sync.ThrowBall();
            else animator?.SetTrigger("ThrowBall");
        }
        if (_switchBallTrigger)
        {
            _switchBallTrigger = false;
            bool held = GenzoBall is { Visible: true };
            if (sync is not null) sync.HasBall = held;
            else animator?.SetBool("HasBall", held);
        }
        if (_rageTrigger)
        {
            _rageTrigger = false;
            int index = GameRandom.Shared.Range(0, 2);
            if (sync is not null)
            {
                sync.RageIndex = index;
                sync.Rage();
            }
            else
            {
                animator?.SetInteger("RageIndex", index);
                animator?.SetTrigger("Rage");
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("RigidbodyBall") || _collider is not { Enabled: true }) return;
        if (Match is not { GameIsRunning: true } match || ShootingOut) return;
        Log.Info("Ball reached Genzo");
        match.EventManager.SendEvent(GameEvent.BallReachedGenzoRange);
        _collider.Enabled = false;
        _colliderRestart = ColliderRestartTime;
    }

    // Seams for the network layer, which lives elsewhere.
    partial void ReadHate();
    partial void RaiseCalculateGoal(K_GameManager.GameInstance match, bool isGoal, Vector2 offset, int playerID, Vector3 destination);
    partial void RaiseGenzoShootBall(K_GameManager.GameInstance match, Vector3 target);
}
