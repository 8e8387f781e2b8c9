namespace Kestra.Engine;

/// <summary>One test a transition needs to pass: a parameter compared by <paramref name="Mode"/>.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
