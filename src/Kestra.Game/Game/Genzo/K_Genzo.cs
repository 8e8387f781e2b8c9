namespace Kestra.Game;

/// <summary>
/// The goalkeeper of every ordinary match: decides save or goal at the flick, applies it when the ball arrives,
/// holds and throws the ball back into play, and keeps the hate meter.
/// </summary>
public partial class K_Genzo : Component
{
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

    /// <summary>The hate meter, 0..200.</summary>
    public float GenzoValue { get => _genzoValue; set => _genzoValue = Math.Clamp(value, 0, 200); }

    public void CalculateShotData(int id, float angle, float percent) { }
    public void LocalCalculateBlock(K_GoalTile tile) { }
    public void ProcessGoal(int id) { }
    public void ProcessGoalFailed() { }
    public void ReleaseBall() { }
    public void ShowBall() { }
    public void HideBall() { }
    public void StartGame() { }
    public void UpdateGoalInformation(bool blockFailed, int goalPlayerID) { BlockFailed = blockFailed; GoalPlayerId = goalPlayerID; }
    public void UpdateShootingOut(bool shootingOut) => ShootingOut = shootingOut;
    public void RemoteGenzoAnim() { }
}
