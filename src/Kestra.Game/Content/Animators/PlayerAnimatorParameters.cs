namespace Kestra.Game.Content.Animators;

/// <summary>
/// The parameters of the footballer's controller, "PlayerAnimator.json", in its order; a test holds these to the
/// file both ways, so a parameter renamed, added or dropped there fails until it is here too.
/// </summary>
internal static class PlayerAnimatorParameters
{
    public static readonly AnimatorFloat Speed = new("Speed");
    /// <summary>Which kick "Shoot" plays.</summary>
    public static readonly AnimatorInt KickVariation = new("KickVariation");
    public static readonly AnimatorTrigger Shoot = new("Shoot");
    public static readonly AnimatorTrigger JumpKick = new("JumpKick");
    public static readonly AnimatorTrigger Jump = new("Jump");
    public static readonly AnimatorTrigger Slide = new("Slide");
    public static readonly AnimatorTrigger Stagger = new("Stagger");
    public static readonly AnimatorTrigger Landmine = new("Landmine");
    public static readonly AnimatorTrigger Knockback = new("Knockback");
    public static readonly AnimatorTrigger Zap = new("Zap");
    public static readonly AnimatorTrigger TakeBall = new("TakeBall");
    public static readonly AnimatorTrigger Death = new("Death");

    /// <summary>Every one, in the file's order.</summary>
    public static IReadOnlyList<AnimatorParameterName> All =>
        [Speed, KickVariation, Shoot, JumpKick, Jump, Slide, Stagger, Landmine, Knockback, Zap, TakeBall, Death];
}
