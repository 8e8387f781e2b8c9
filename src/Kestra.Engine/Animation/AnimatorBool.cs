namespace Kestra.Engine;

/// <summary>A bool parameter.</summary>
public sealed class AnimatorBool(string name) : AnimatorParameterName(name, AnimatorParameterKind.Bool);
