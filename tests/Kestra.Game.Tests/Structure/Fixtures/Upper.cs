using Kestra.Game.Tests.Structure.Fixtures.Lower;

namespace Kestra.Game.Tests.Structure.Fixtures.Upper;

/// <summary>Uses <see cref="Counted"/> only inside a lambda, which the compiler puts in a nested class.</summary>
public sealed class InLambda
{
    public Func<int> Read() => () => Counted.Count + 1;
}

/// <summary>Uses <see cref="Named"/> only inside an iterator's state machine, through <c>typeof</c>.</summary>
public sealed class InIterator
{
    public IEnumerable<string> Names()
    {
        yield return typeof(Named).Name;
    }
}

/// <summary>Uses <see cref="Listed"/> as a generic argument of a field, <see cref="Kept"/> only as a local.</summary>
public sealed class InSignatures
{
    public List<Listed> Items = [];

    public int Local()
    {
        Kept? kept = null;
        return kept is null ? 0 : 1;
    }
}
