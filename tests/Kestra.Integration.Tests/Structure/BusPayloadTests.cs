namespace Kestra.Integration.Tests.Structure;

/// <summary>
/// Components talk through typed records: outside the bus itself and the payload records, no source names the
/// bag, its keys, or the bag form of sending and listening.
/// </summary>
public class BusPayloadTests
{
    static readonly string[] BagNames = ["EventData", "EventKeys", "SendEvent", "RegisterListener"];

    [Fact]
    public void Only_the_bus_and_the_payload_records_name_the_bag()
    {
        string src = Path.Combine(ProjectReferencesTests.RepositoryRoot(), "src");
        string bus = Path.Combine("Kestra.Game", "Generic", "Events") + Path.DirectorySeparatorChar;
        var found = new List<string>();
        foreach (var file in IdentifierSpellingTests.SourceFiles(src))
        {
            string rel = Path.GetRelativePath(src, file);
            string code = File.ReadAllText(file);
            if (rel.StartsWith(bus, StringComparison.Ordinal) || code.Contains(": IGameEventPayload<", StringComparison.Ordinal)) continue;
            foreach (var name in IdentifierSpellingTests.IdentifiersOf(code).Intersect(BagNames))
                found.Add($"{rel}: {name}");
        }
        Assert.True(found.Count == 0, "The bag is named in:\n" + string.Join("\n", found));
    }
}
