namespace Kestra.Engine;

/// <summary>
/// An animator parameter as code names it: declared once beside the controller that defines it, its kind fixed by
/// its type. An animator resolves it to its own index once per controller instead of looking the text up on every
/// call.
/// </summary>
public abstract class AnimatorParameterName
{
    private protected AnimatorParameterName(string name, AnimatorParameterKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = kind;
        Id = Animator.NameToId(name);
    }

    /// <summary>The parameter's name in the controller.</summary>
    public string Name { get; }

    public AnimatorParameterKind Kind { get; }

    /// <summary>The id of <see cref="Name"/> for the id-based setters.</summary>
    public int Id { get; }

    // The controller this name was last resolved in and its index there. Content is shared by every world of a
    // process, so the pair is replaced whole, never written field by field.
    internal Resolution? Resolved;

    internal sealed record Resolution(CompiledController Controller, int Index);

    public override string ToString() => Name;
}
