using System.Globalization;
using Kestra.Game.Ball;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Goal;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Genzo;

/// <summary>
/// The goalkeeper of every ordinary match: decides save or goal at the flick, applies it when the ball arrives,
/// holds and throws the ball back into play after saves and goals, and keeps the hate meter.
/// </summary>
public partial class K_Genzo : Component
{
    MatchLink _link;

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

    GoalShotRecord? _shotData;
    Vector3 _ballDestination;
    float _timeSinceGoal;
    float _goalAchievementTimer;
    float _colliderRestart;
    bool _shotQueued;
    bool _shotTrigger, _switchBallTrigger, _rageTrigger;
    Transform _body = null!;
    Collider? _collider;
    Bounds _ballTargetBounds;
    readonly RaycastHit[] _hits = new RaycastHit[16];

    /// <summary>The hate meter, 0..200: player 1's possession raises it, player 0's lowers it.</summary>
    public float GenzoValue { get => _genzoValue; set => _genzoValue = HateMeter.Clamp(value); }

    GoalOdds Odds => new(DeadZone, BaseDistance, DistanceModifierMultiplier, BaseGoalChancePercentage, GoalChancePerSecond);

    /// <summary>The keeper's walking body; distances are measured from it.</summary>
    public Transform Body => _body ?? Transform;

    /// <summary>The keeper's trigger, switched off for a while when the ball reaches it.</summary>
    public Collider? KeeperCollider => _collider;

    public Vector3 BallDestination => _ballDestination;
    public float TimeSinceGoal { get => _timeSinceGoal; set => _timeSinceGoal = value; }

    K_GameManager.GameInstance? Match => _link.Match;

    protected override void OnStart()
    {
        _link.Take(this);
        _body = GenzoAnimation.Exists() ? GenzoAnimation.Transform : Transform;
        _collider = FindKeeperTrigger();
        GenzoValue = 100;
        var match = Match;
        if (match is null) return;
        var bus = match.EventManager;
        bus.Listen(KeeperEvents.GoalShot, OnGoalShot);
        bus.Listen(MatchEvents.BallBounce, OnBallBounce);
        bus.Listen(PlayerEvents.BallTaken, OnBallTaken);
        bus.Listen(MatchEvents.LevelStart, OnLevelStart);
        bus.Listen(PlayerEvents.BallStolen, _ => _goalAchievementTimer = 5);
        if (_link.HasAuthority) bus.Listen(KeeperEvents.ScoreChanged, OnScoreChanged);
        if (match.Ball.Exists()) match.Ball.DisableAndAttach(null);
        BallTargetArea ??= FindOnPitch("BallTargetArea");
        if (BallTargetArea?.GetComponent<Collider>() is { } zone) _ballTargetBounds = new Bounds(zone.BoundsCenter, zone.BoundsExtents * 2);
        // Only where the keeper throws for real; a client's keeper waits for the server's throw.
        else if (_link.HasAuthority) Log.Error("The keeper has no ball target area to throw into.");
        bus.Send(KeeperEvents.GenzoSpawn, new Spawned<K_Genzo>(this));
    }

    Collider? FindKeeperTrigger()
    {
        foreach (var c in _body.SceneObject.GetComponentsInChildren<Collider>())
            if (c.IsTrigger) return c;
        return GetComponent<Collider>();
    }

    /// <summary>
    /// An object of the keeper's own pitch by tag. Without a known pitch (a bare scene) the scene's first one.
    /// </summary>
    SceneObject? FindOnPitch(string tag)
    {
        var field = Match?.PlayingField;
        return field.Exists() ? field.FindTagged(tag) : SceneObject.FindWithTag(tag);
    }

    K_GoalArea? FindGoalArea() => GoalArea.Exists() ? GoalArea : GoalArea = Match?.GoalArea;

    // ---- the decision ----

    /// <summary>
    /// At the flick: picks the shot's random offset and destination and the goal tile it is aimed at, then has the
    /// decision taken (through <see cref="GameEvent.GoalShot"/>). <paramref name="percent"/> is the flick's aim,
    /// from which the shot's force is known already.
    /// </summary>
    public void CalculateShotData(int id, float angle, float percent)
    {
        var match = Match;
        if (match is null || !_link.HasAuthority) return;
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
            // The shooter and the force the ball will fly with, so the tile rates this shot and not player 0's.
            var record = new GoalShotRecord(tile, id, ShotSolver.Strength(percent, shooter.ActualStrength), _ballDestination);
            _shotData = record;
            match.EventManager.Send(KeeperEvents.GoalShot, record);
        }
        else if (_link.IsServerRunning) RaiseCalculateGoal(match, false, offset, id, _ballDestination);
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

    void OnGoalShot(GoalShotRecord shot)
    {
        GoalPlayerId = shot.PlayerID;
        _shotData = shot;
        if (_link.HasAuthority && shot.Tile is { } tile) LocalCalculateBlock(tile);
    }

    /// <summary>
    /// The save-or-goal decision for a shot at a tile (<see cref="GoalOdds"/>): saved inside the dead zone or while
    /// the keeper's trigger is off, else rolled.
    /// </summary>
    public void LocalCalculateBlock(K_GoalTile tile)
    {
        var odds = Odds;
        float dk = Vector3.Distance(tile.Transform.Position, Body.Position);
        if (_collider is { Enabled: false } || odds.IsSaveWithoutRoll(dk)) BlockFailed = false;
        else
        {
            tile.CalculateGoalChance(_shotData);
            float c = tile.GoalChance;
            int n = FirstGameRuleApplies ? GoalOdds.FirstGameOneIn : odds.OneIn(c, dk, _timeSinceGoal);
            // n = 0: no chance at all, a sure save.
            BlockFailed = n > 0 && GameUtils.Chance(n);
            Log.Info(CultureInfo.InvariantCulture, $"Checking if goal: {BlockFailed} {n} {odds.DistanceFactor(dk)} {BaseGoalChancePercentage} {GoalOdds.TileFactor(c)}");
        }
        var match = Match;
        if (match is not null && _link.IsServerRunning) RaiseCalculateGoal(match, BlockFailed, match.BallShootOffset, GoalPlayerId, _ballDestination);
    }

    /// <summary>Offline, in a run started through "bootstrap", the local player's shots score one time in three.</summary>
    bool FirstGameRuleApplies => _link.Network.OfflineMode && _link.Game.FirstGame && GoalPlayerId == _link.Network.PlayerIndex;

    public void UpdateGoalInformation(bool blockFailed, int goalPlayerID)
    {
        BlockFailed = blockFailed;
        GoalPlayerId = goalPlayerID;
    }

    public void UpdateShootingOut(bool shootingOut) => ShootingOut = shootingOut;

    public void RemoteGenzoAnim() => Match?.EventManager.Send(MatchEvents.BallReachedGenzoRange);

    // ---- bus ----

    void OnLevelStart()
    {
        StartDelayedShoot(LevelStartShootDelay);
        StartAttacks();
        if (_link.IsServerRunning) DrawHeadShotGoal();
    }

    void DrawHeadShotGoal() => HeadShotGoal = GameRandom.Shared.Range(0, 5) == 1;

    void OnBallBounce()
    {
        BlockFailed = false;
        GoalPlayerId = -1;
        ShootingOut = false;
    }

    void OnBallTaken(PlayerAction _)
    {
        if (_collider is not null) _collider.Enabled = true;
        _colliderRestart = 0;
        ShootingOut = false;
        BlockFailed = false;
    }

    void OnScoreChanged(GoalScored goal)
    {
        if (!_link.IsServerRunning) return;
        GenzoValue = HateMeter.AfterGoal(GenzoValue, goal.PlayerID, HatePerGoal);
    }

    // ---- every frame ----

    protected override void OnFrame()
    {
        var match = Match;
        // On the server each match keeps its own time: one match's pause never holds another's keeper.
        bool running = _link.IsServerRunning ? match is { GameIsRunning: true } : _link.Game.InputEnabled;
        if (!running) return;
        float dt = World.Time.Delta;
        if (_link.HasAuthority) UpdateHate(match, dt);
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
        => GenzoValue = HateMeter.Step(GenzoValue, match?.PlayerWithBall?.PlayerID, dt * HatePerSecond);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("RigidbodyBall") || _collider is not { Enabled: true }) return;
        if (Match is not { GameIsRunning: true } match || ShootingOut) return;
        Log.Info("Ball reached Genzo");
        match.EventManager.Send(MatchEvents.BallReachedGenzoRange);
        _collider.Enabled = false;
        _colliderRestart = ColliderRestartTime;
    }

    // Seams for the network layer, which lives elsewhere.
    partial void ReadHate();
    partial void RaiseCalculateGoal(K_GameManager.GameInstance match, bool isGoal, Vector2 offset, int playerID, Vector3 destination);
    partial void RaiseGenzoShootBall(K_GameManager.GameInstance match, Vector3 target);
}
