namespace Kestra.Engine;

/// <summary>A whole-number parameter.</summary>
public sealed class AnimatorInt(string name) : AnimatorParameterName(name, AnimatorParameterKind.Int);
