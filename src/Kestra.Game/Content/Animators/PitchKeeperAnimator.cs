namespace Kestra.Game.Content.Animators;

/// <summary>
/// The keeper's animator: a walk driven by "Speed" with root motion, the saves (straight, ground and side dives),
/// the throw-out and two rages, with the events the keeper's components answer. Clip lengths and event times are
/// designer data.
/// </summary>
internal static class PitchKeeperAnimator
{
    public const float SaveLength = 1.0f, GroundDiveLength = 1.2f, SideDiveLength = 1.4f, ThrowLength = 1.2f;
    public const float SpawnBallAt = 0.15f, ReleaseBallAt = 0.55f;

    // The parameters, before the controller that is built from them.
    /// <summary>The keeper's x minus where it wants to be; the walk follows its sign.</summary>
    public static readonly AnimatorFloat Speed = new("Speed");
    public static readonly AnimatorBool HasBall = new("HasBall");
    /// <summary>Which of the two rages "Rage" plays.</summary>
    public static readonly AnimatorInt RageIndex = new("RageIndex");
    public static readonly AnimatorTrigger ThrowBall = new("ThrowBall"), Rage = new("Rage");
    public static readonly AnimatorTrigger SaveDown = new("SaveDown"), SaveUp = new("SaveUp");
    public static readonly AnimatorTrigger GroundLeft = new("GroundLeft"), GroundRight = new("GroundRight");
    public static readonly AnimatorTrigger SideLeft = new("SideLeft"), SideRight = new("SideRight");

    public static readonly AnimatorController Controller = Build();

    static AnimatorController Build()
    {
        var c = new AnimatorController("Genzo")
            .Add(Speed)
            .Add(HasBall)
            .Add(RageIndex)
            .Add(ThrowBall)
            .Add(Rage)
            .Add(SaveDown).Add(SaveUp)
            .Add(GroundLeft).Add(GroundRight)
            .Add(SideLeft).Add(SideRight);

        var body = c.AddLayer("Base");
        body.AddState("Idle", 2, loop: true).AddEvent(0, "GenzoOnIdle");
        // Speed is the keeper's x minus where it wants to be: positive walks it along its own +x (world −x, facing the field).
        body.AddState("WalkRight", 0.8f, loop: true).RootMotion = new Vector3(PitchLayout.KeeperWalkSpeed, 0, 0);
        body.AddState("WalkLeft", 0.8f, loop: true).RootMotion = new Vector3(-PitchLayout.KeeperWalkSpeed, 0, 0);
        var idle = body.States[0];
        idle.AddTransition("WalkRight").When(Speed, AnimatorConditionMode.Greater, 0.05f);
        idle.AddTransition("WalkLeft").When(Speed, AnimatorConditionMode.Less, -0.05f);
        body.States[1].AddTransition("Idle").When(Speed, AnimatorConditionMode.Less, 0.05f);
        body.States[2].AddTransition("Idle").When(Speed, AnimatorConditionMode.Greater, -0.05f);

        Save(body, SaveDown, SaveLength, landAt: null);
        Save(body, SaveUp, SaveLength, landAt: null);
        Save(body, GroundLeft, GroundDiveLength, landAt: 0.5f);
        Save(body, GroundRight, GroundDiveLength, landAt: 0.5f);
        // A side dive lands when its delayed 0.9 s flight is over.
        Save(body, SideLeft, SideDiveLength, landAt: 0.75f);
        Save(body, SideRight, SideDiveLength, landAt: 0.75f);

        body.AddState("ThrowBall", ThrowLength).AddEvent(SpawnBallAt, "SpawnBall").AddEvent(ReleaseBallAt, "ReleaseBall")
            .AddTransition("Idle").ExitAt(1);
        body.AddAnyStateTransition("ThrowBall").When(ThrowBall);

        for (int i = 0; i < 2; i++)
        {
            string name = "Rage" + i;
            body.AddState(name, i == 0 ? 2.0f : 1.6f).AddTransition("Idle").ExitAt(1);
            body.AddAnyStateTransition(name).When(Rage).When(RageIndex, AnimatorConditionMode.Equals, i);
        }

        var hands = c.AddLayer("Hands");
        hands.IKPass = false;
        hands.AddState("Free", 1, loop: true).AddTransition("Holding").When(HasBall, true);
        hands.AddState("Holding", 1, loop: true).AddTransition("Free").When(HasBall, false);
        return c;
    }

    /// <summary>A save's state, named as the trigger that plays it.</summary>
    static void Save(AnimatorLayer layer, AnimatorTrigger trigger, float length, float? landAt)
    {
        var s = layer.AddState(trigger.Name, length).AddEvent(0.05f, "OnIKOn").AddEvent(0.7f, "OnIKOff");
        if (landAt is { } at) s.AddEvent(at, "OnDiveAnimationLand");
        s.AddEvent(0.97f, "OnSaveAnimationComplete");
        s.AddTransition("Idle").ExitAt(1);
        layer.AddAnyStateTransition(trigger.Name).When(trigger);
    }
}
