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
        Serial = Interlocked.Increment(ref _serials);
    }

    static int _serials;

    /// <summary>This name's own number in the process, the slot in which each controller keeps its index.</summary>
    internal int Serial { get; }

    /// <summary>The parameter's name in the controller.</summary>
    public string Name { get; }

    public AnimatorParameterKind Kind { get; }

    /// <summary>The id of <see cref="Name"/> for the id-based setters.</summary>
    public int Id { get; }

    public override string ToString() => Name;
}
