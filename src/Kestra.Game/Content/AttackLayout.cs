namespace Kestra.Game.Content;

/// <summary>
/// The designer numbers of the keeper's attacks, in one place. Positions are relative to the pitch's root: the goal
/// stands at +z 20, the field lies towards −z, the side walls at x ±25.
/// </summary>
internal static class AttackLayout
{
    /// <summary>Where strikes and mines land: the field in front of the goal, inside the walls.</summary>
    public static readonly Vector3 AreaCenter = new(0, 0.5f, -4), AreaSize = new(40, 1, 32);

    public const float StrikeRange = 1.2f;

    /// <summary>Three boards a few steps in front of the goal; they rise out of the ground.</summary>
    public static readonly float[] CutoutX = [-5, 0, 5];
    public const float CutoutZ = 14, CutoutRise = 5.38f;
    public static readonly Vector3 CutoutBoardCenter = new(0, 2.6f, 0), CutoutBoardSize = new(2.4f, 4.5f, 0.3f);

    /// <summary>
    /// The fire wall sweeps from one side wall to the other along x; its flames stand in a row along z, hanging from
    /// the wall's height (5.4 above the pitch) down to below the ground.
    /// </summary>
    public static readonly Vector3 FirewallLeft = new(-24, 0, -4), FirewallRight = new(24, 0, -4);
    public static readonly Vector3 FirewallRest = new(-24, -10, -4);
    public const int FlameCount = 12;
    /// <summary>The row runs from z −22 to 14 (the wall stands at z −4): its last flame reaches the cutouts.</summary>
    public const float FlameSpacing = 3, FlameRowCenterZ = 2;
    public static readonly Vector3 FlameBoxCenter = new(0, -4, 0), FlameBoxSize = new(1, 8, 3);

    /// <summary>The silos sit in the far corners beside the goal; the rockets rest in them.</summary>
    public static readonly Vector3 SiloLeft = new(-21, 0.5f, 15), SiloRight = new(21, 0.5f, 15);
    public const float RocketRadius = 0.8f;
    /// <summary>Degrees per second the homing rocket turns: enough to come round after its climb.</summary>
    public const float RocketTurnRate = 80;

    /// <summary>The rocket climbs slowly out of its silo, then speeds up over its homing flight.</summary>
    public static Curve RocketSpeedCurve() => Curve.ThroughPoints(new Vector2(0, 0.35f), new Vector2(0.3f, 0.8f), new Vector2(1, 1));

    /// <summary>The guns stand at the goal line, either side of the goal.</summary>
    public static readonly Vector3 GunLeft = new(-14, 0, 19), GunRight = new(14, 0, 19);
    /// <summary>The ring's trigger: wide and tall enough to take in a player it rolls over.</summary>
    public static readonly Vector3 RingSize = new(9, 6, 1.5f);
}
