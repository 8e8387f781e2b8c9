namespace Kestra.Game.Content.Animators;

/// <summary>
/// The typed names of the footballer's controller, "PlayerAnimator.json": made from the file at build time, one per
/// parameter in its order, so a parameter renamed or dropped there fails to build where code still names it.
/// </summary>
internal static partial class PlayerAnimatorParameters;
