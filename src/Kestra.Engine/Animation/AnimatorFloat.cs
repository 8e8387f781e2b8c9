namespace Kestra.Engine;

/// <summary>A float parameter.</summary>
public sealed class AnimatorFloat(string name) : AnimatorParameterName(name, AnimatorParameterKind.Float);
