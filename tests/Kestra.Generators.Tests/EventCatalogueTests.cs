/*
 * Tests the network event catalogue, a line-based text format, from parsing to generated C#.
 * EventCatalogue.Parse returns the events and collects errors with line numbers, and
 * NetworkEventGenerator.EventSource turns one event into its class. The game's real catalogue is
 * checked for completeness, and inline texts cover bad lines and the emitted code.
 */
namespace Kestra.Generators.Tests;

public class EventCatalogueTests
{
    /// <summary>
    /// Searches upward from the test's output folder for the one with Kestra.slnx and throws if the
    /// drive's root is passed without finding it.
    /// </summary>
    static string RepositoryFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestra.slnx"))) return Path.Combine([dir.FullName, .. parts]);
        throw new InvalidOperationException("the repository root was not found");
    }

    [Fact]
    public void The_game_catalogue_holds_the_32_events_with_ids_18_to_49()
    {
        var errors = new List<CatalogueError>();
        var events = EventCatalogue.Parse(File.ReadAllText(RepositoryFile("src", "Kestra.Game", "Network", "NetworkEvents.txt")), errors);

        Assert.Empty(errors.Select(e => $"{e.Line}: {e.Message}"));
        // Range takes a start and a count, so this is 18 to 49. Sorting lets the file list events
        // in any order, while a gap or a repeated id still fails.
        Assert.Equal(Enumerable.Range(18, 32), events.Select(e => e.Id).Order());
        Assert.All(events, e => Assert.NotEqual("", e.Doc));
    }

    [Theory]
    [InlineData("evnt Poke 1 Everyone Reliable", "expected 'event")]
    [InlineData("event Poke x Everyone Reliable", "not an event id")]
    [InlineData("event Poke 70000 Everyone Reliable", "not an event id")]
    [InlineData("event Poke 1 Anyone Reliable", "unknown route")]
    [InlineData("event Poke 1 Everyone Sometimes", "unknown delivery")]
    [InlineData("event Poke 1 Everyone Reliable loud", "unknown flag")]
    [InlineData("event 9Poke 1 Everyone Reliable", "not a type name")]
    [InlineData("event Poke 1 Everyone Reliable\n  GameID uint17", "unknown wire form")]
    [InlineData("event Poke 1 Everyone Reliable\n  GameID", "expected 'FIELD WIRE-FORM'")]
    [InlineData("event Poke 1 Everyone Reliable\n  GameID uint16\n  GameID bool", "declared twice in Poke")]
    [InlineData("event Poke 1 Everyone Reliable\nevent Poke 2 Everyone Reliable", "declared twice")]
    [InlineData("event Poke 1 Everyone Reliable\nevent PokeBack 1 Everyone Reliable", "used twice")]
    [InlineData("  GameID uint16", "outside an event")]
    public void A_bad_line_is_reported_with_its_number(string text, string message)
    {
        var errors = new List<CatalogueError>();
        // The leading comment line shifts the text down by one, which proves that comment lines
        // are counted.
        EventCatalogue.Parse("# a comment\n" + text, errors);

        var error = Assert.Single(errors);
        Assert.Contains(message, error.Message);
        Assert.Equal(text.Split('\n').Length + 1, error.Line);
    }

    [Fact]
    public void An_event_is_emitted_with_its_wire_forms_in_order()
    {
        var errors = new List<CatalogueError>();
        var e = Assert.Single(EventCatalogue.Parse("event TakeBallEvent 37 ServerToClients Reliable\n  doc Takes.\n  PlayerID uint16\n  DropOffset unit-vector2\n  Name text", errors));

        string source = NetworkEventGenerator.EventSource(e);

        // Fields are written in catalogue order, a unit-vector2 as X and then Y, and the read
        // below must take them in that same order. The match includes line feeds and the
        // eight-space indent, so a change to the layout fails here too.
        Assert.Contains("stream.WriteUInt16(PlayerID);\n        stream.WriteMinusOneToOne(DropOffset.X);\n        stream.WriteMinusOneToOne(DropOffset.Y);\n        stream.WriteString(Name);", source);
        Assert.Contains("DropOffset = new Vector2(stream.ReadMinusOneToOne(), stream.ReadMinusOneToOne());", source);
        // A text field starts as an empty string, so a new event does not hold null there.
        Assert.Contains("public string Name { get; set; } = string.Empty;", source);
        Assert.Contains("base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable)", source);
    }
}
