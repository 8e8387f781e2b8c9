using Kestra.Engine;

namespace Kestra.Net;

/// <summary>One animator parameter an animator sync carries: the animator's parameter and its starting value (for a
/// bool, anything but 0 is true). Its kind is the parameter's own.</summary>
public readonly record struct NetAnimatorParameter(AnimatorParameterName Parameter, float Default = 0)
{
    public string Name => Parameter.Name;

    public NetAnimatorParameterKind Kind => Parameter.Kind switch
    {
        AnimatorParameterKind.Float => NetAnimatorParameterKind.Float,
        AnimatorParameterKind.Int => NetAnimatorParameterKind.Integer,
        AnimatorParameterKind.Bool => NetAnimatorParameterKind.Bool,
        _ => NetAnimatorParameterKind.Trigger,
    };
}
