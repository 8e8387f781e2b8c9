/*
 * Checks NamespaceReferences against fixture types in two namespaces, where Upper uses Lower and
 * not the reverse.
 */
using Kestra.Game.Tests.Structure.Fixtures.Upper;

namespace Kestra.Game.Tests.Structure;

public sealed class NamespaceReferencesTests
{
    const string Lower = "Kestra.Game.Tests.Structure.Fixtures.Lower", Upper = "Kestra.Game.Tests.Structure.Fixtures.Upper";

    [Fact]
    public void Uses_in_bodies_lambdas_iterators_generic_arguments_and_locals_count_for_the_declaring_type()
    {
        var uses = NamespaceReferences.Read(typeof(InLambda).Assembly).Uses;

        // The list is in the set's ordinal order, so a new fixture use belongs at its sorted
        // place.
        Assert.Equal(
            ["InIterator -> Named", "InLambda -> Counted", "InSignatures -> Kept", "InSignatures -> Listed"],
            uses[(Upper, Lower)]);
        Assert.False(uses.ContainsKey((Lower, Upper)));
    }
}
