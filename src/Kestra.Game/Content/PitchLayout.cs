namespace Kestra.Game.Content;

/// <summary>
/// The designer numbers of the pitch, its goal, the ball and the keeper, in one place. Positions are relative to
/// the pitch's root; the goal stands at the +z end and the field lies towards −z.
/// </summary>
internal static class PitchLayout
{
    // The pitch: 50 × 47 units of ground inside walls.
    public const float HalfWidth = 25, HalfLength = 23.5f;
    // Walls stand taller than any shot or bounce can reach (a 6 s flight peaks near 44).
    public const float WallHeight = 60, WallThickness = 1;

    // The goal mouth: 18 wide and 7.2 high on the goal line; the net 3 deep.
    public const float GoalLineZ = 20;
    public const float GoalHalfWidth = 9, GoalHeight = 7.2f, GoalDepth = 3;
    public const float PostThickness = 0.4f, NetThickness = 0.2f;

    /// <summary>12 tiles, 4 across by 3 up, just behind the goal line on their own layer.</summary>
    public const int TileColumns = 4, TileRows = 3;
    public const float TileDepth = 0.3f, TileThickness = 0.1f;
    public const int GoalTileLayer = 8;
    public const int GoalLayers = 1 << GoalTileLayer;

    /// <summary>The aim points of the goal mouth, one unit inside the goal line (goal-local).</summary>
    public static readonly Vector3 Point0 = new(7.5f, 1.2f, 1), Point30 = new(6.5f, 4.2f, 1), Point60 = new(3.5f, 5.8f, 1),
        Point90 = new(0, 6.2f, 1), Point120 = new(-3.5f, 5.8f, 1), Point150 = new(-6.5f, 4.2f, 1),
        Point180 = new(-7.5f, 1.2f, 1), PointCenter = new(0, 1.5f, 1);

    /// <summary>
    /// The trigger inside the goal (goal-local), up to the net. It starts a pick-up radius behind the line a ball
    /// has wholly crossed, since the ball's pick-up trigger meets it first.
    /// </summary>
    public static readonly Vector3 GoalInsideCenter = new(0, GoalHeight / 2, 1.95f), GoalInsideSize = new(2 * GoalHalfWidth, GoalHeight, 1.7f);

    /// <summary>Where the keeper's throw-outs land: the middle of the field.</summary>
    public static readonly Vector3 BallTargetCenter = new(0, 0.5f, -2), BallTargetSize = new(24, 1, 16);

    // The keeper: half a step in front of the tiles, so a low tile straight in front of it is in its dead zone.
    public static readonly Vector3 GenzoPosition = new(0, 0, 19.5f);
    public static readonly Vector3 KeeperTriggerCenter = new(0, 4, 0), KeeperTriggerSize = new(5, 8, 3);
    /// <summary>Where the held ball sits: chest high, in front of the keeper (model-local).</summary>
    public static readonly Vector3 HeldBallPosition = new(0, 2.2f, 0.6f);
    public const float KeeperWalkSpeed = 4;

    // The ball: a solid sphere, a slightly smaller bumper (switched off on touching a player), and a pick-up trigger.
    public const float BallRadius = 0.3f, BumperRadius = 0.28f, PickUpRadius = 0.8f;
    public const float BallMass = 0.43f, BallBounciness = 0.6f, BallFriction = 0.4f, GroundBounciness = 0.3f;

    /// <summary>The height profile of a diving save (peak a quarter, doubled by the dive to half the ball's height).</summary>
    public static Curve LeapCurve() => new(new CurveKey(0, 0, 1, 1), new CurveKey(0.5f, 0.25f), new CurveKey(1, 0, -1, -1));

    /// <summary>The progress profile of a ground save: quick off the line, easing into the landing.</summary>
    public static Curve GroundLeapCurve() => new(new CurveKey(0, 0, 2.5f, 2.5f), new CurveKey(1, 1));

}
