/*
 * Supplies the types that the Upper fixtures refer to from a lambda, an iterator, a field and a
 * local.
 */
namespace Kestra.Game.Tests.Structure.Fixtures.Lower;

public sealed class Counted
{
    public static int Count;
}

public sealed class Named;

public sealed class Listed;

public sealed class Kept;
