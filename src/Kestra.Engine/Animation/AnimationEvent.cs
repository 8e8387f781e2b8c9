namespace Kestra.Engine;

/// <summary>
/// A call made when a state's normalized time (0 = start, 1 = end of the clip) passes <paramref name="Time"/>: the
/// method <paramref name="Function"/> of the animated object's components, with an optional text, whole-number or
/// fractional argument.
/// </summary>
public sealed record AnimationEvent(float Time, string Function, object? Argument = null)
{
    internal static bool IsValidArgument(object? argument) => argument is null or string or int or float;
}
