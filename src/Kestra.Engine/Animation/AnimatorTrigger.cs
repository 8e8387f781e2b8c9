namespace Kestra.Engine;

/// <summary>A trigger: set, it stays set until a transition that tests it is taken.</summary>
public sealed class AnimatorTrigger(string name) : AnimatorParameterName(name, AnimatorParameterKind.Trigger);
