/*
 * Pins the catalogue's stored key "DisplayName_Aarbic", which differs from the property
 * DisplayName_Arabic that the code fills from it. One test compares the raw JSON with the parsed
 * items by id, the other respells the key and expects the parse to fail.
 */
using System.Text.Json;
using Kestra.Game.Campaign;

namespace Kestra.Game.Tests.Shop;

/// <summary>The catalogue file keeps the keys it was written with, whatever the code calls the fields.</summary>
public sealed class CatalogueKeyTests
{
    static readonly string ItemsJson = CharacterRoster.ReadResource(CharacterRoster.ItemsResource);
    static readonly string RosterJson = CharacterRoster.ReadResource(CharacterRoster.RosterResource);

    [Fact]
    public void The_arabic_name_is_read_from_the_key_the_file_was_written_with()
    {
        using var doc = JsonDocument.Parse(ItemsJson);
        // ToDictionary throws on a repeated ItemID, so a duplicate in the file fails here too.
        var stored = doc.RootElement.GetProperty("Items").EnumerateArray()
            .ToDictionary(i => i.GetProperty("ItemID").GetInt32(), i => i.GetProperty("DisplayName_Aarbic").GetString());
        var read = CharacterRoster.Parse(ItemsJson, RosterJson).Items.ToDictionary(i => i.ItemID, i => (string?)i.DisplayName_Arabic);
        Assert.Equal(stored, read);
    }

    [Fact]
    public void A_file_spelling_the_key_any_other_way_is_refused_rather_than_read_without_names()
    {
        // The quotes in the search text limit the replacement to whole JSON strings.
        var error = Assert.Throws<FormatException>(() => CharacterRoster.Parse(ItemsJson.Replace("\"DisplayName_Aarbic\"", "\"DisplayName_Arabic\"", StringComparison.Ordinal), RosterJson));
        Assert.Contains("DisplayName_Arabic", error.Message, StringComparison.Ordinal);
    }
}
