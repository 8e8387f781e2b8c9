namespace Kestra.Game.Boss;

/// <summary>
/// The boss rig's arms: after the animator's IK pass each wrist moves from its rest place towards its hand's goal by
/// the goal's weight. An arm is only so long: a goal farther than <see cref="ArmReach"/> from the boss's stance is
/// pulled back along the ground to that distance, so a player who runs out of reach is missed.
/// </summary>
public sealed class BossArmReach : Component
{
    public Animator? Animator;
    public Transform? LeftWrist, RightWrist;
    public float ArmReach = 56;

    Vector3 _leftRest, _rightRest;
    bool _restKnown;

    protected override void OnCreate() => Animator ??= GetComponent<Animator>();

    protected override void OnStart() => KnowRest();

    void KnowRest()
    {
        if (_restKnown) return;
        _restKnown = true;
        if (LeftWrist is not null) _leftRest = LeftWrist.LocalPosition;
        if (RightWrist is not null) _rightRest = RightWrist.LocalPosition;
    }

    protected override void OnLateFrame()
    {
        if (Animator is null) return;
        KnowRest();
        Reach(LeftWrist, _leftRest, Animator.GetIK(IKGoal.LeftHand));
        Reach(RightWrist, _rightRest, Animator.GetIK(IKGoal.RightHand));
    }

    void Reach(Transform? wrist, Vector3 restLocal, IKGoalState goal)
    {
        if (wrist is null) return;
        if (goal.PositionWeight <= 0) { wrist.LocalPosition = restLocal; return; }
        var parent = wrist.Parent;
        var rest = parent is null ? restLocal : parent.TransformPoint(restLocal);
        wrist.Position = Vector3.Lerp(rest, Reachable(goal.Position), goal.PositionWeight);
    }

    /// <summary>The goal, or the point of the ground at arm's length towards it.</summary>
    public Vector3 Reachable(Vector3 goal)
    {
        var stance = Transform.Position;
        var flat = new Vector3(goal.X - stance.X, 0, goal.Z - stance.Z);
        float d = flat.Length();
        if (d <= ArmReach || d < 1e-4f) return goal;
        flat *= ArmReach / d;
        return new Vector3(stance.X + flat.X, goal.Y, stance.Z + flat.Z);
    }
}
