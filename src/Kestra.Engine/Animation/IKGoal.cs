namespace Kestra.Engine;

/// <summary>The limbs an animator can reach towards a point during its IK pass.</summary>
public enum IKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
