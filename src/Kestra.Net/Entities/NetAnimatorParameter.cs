namespace Kestra.Net;

/// <summary>One animator parameter an animator sync carries: its name in the animator, its kind and its
/// starting value (for a bool, anything but 0 is true).</summary>
public readonly record struct NetAnimatorParameter(string Name, NetAnimatorParameterKind Kind, float Default = 0);
