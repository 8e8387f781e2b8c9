namespace Kestra.Engine;

/// <summary>A named animator parameter with its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false)
{
    /// <summary>The id that stands for <see cref="Name"/> in the id-based setters.</summary>
    public int Id => Animator.NameToId(Name);
}
