/*
 * Guards the table that maps profile keys to fields, and the rule for the offline shirt. The first
 * class compares the table with the record by reflection and drives its text fields by name; the
 * second sends the shirts through SaveStateText.
 */
using System.Reflection;
using SaveState = Kestra.Game.Profile.K_GoogleCloud.SaveState;
using Kestra.Game.Profile;

namespace Kestra.Game.Tests.Profile;

public class SaveStateFieldsTests
{
    // Packed together under "CampaignProgress".
    static readonly string[] CampaignFields = ["CampaignSecret", "CampaignDefeated", "CampaignShown", "CampaignEnemies"];

    [Fact]
    public void Every_field_of_the_record_is_in_the_table()
    {
        // Reflection finds a newly added public field by itself, so this fails until the field has
        // a table entry or is listed in CampaignFields.
        var recordFields = typeof(SaveState).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name);
        var keys = SaveStateFields.All.Select(f => f.Key).ToList();

        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Empty(recordFields.Except(keys).Except(CampaignFields));
    }

    [Fact]
    public void Text_fields_are_reached_by_name_and_unknown_names_are_refused()
    {
        var state = new SaveState();
        foreach (var field in SaveStateFields.All.Where(f => SaveStateFields.TextField(f.Key) is not null))
        {
            // The value contains the key, so an entry wired to the wrong field would show.
            Assert.True(state.TrySetText(field.Key, "x" + field.Key));
            Assert.True(state.TryGetText(field.Key, out string? value));
            Assert.Equal("x" + field.Key, value);
        }
        Assert.Equal("xPlayerShoes", state.PlayerShoes);
        Assert.False(state.TrySetText("PlayerCoins", "1"));
        Assert.False(state.TryGetText("../save.dat", out string? none));
        Assert.Null(none);
    }
}

public class OfflineShirtTests
{
    [Fact]
    public void The_offline_shirt_survives_a_restart_and_an_older_file_wears_its_stored_shirt_offline()
    {
        var state = new SaveState { PlayerOutfit = "Dres1", PlayerOutfit2 = "Dres7" };
        Assert.True(SaveStateText.TryDeserialize(SaveStateText.Serialize(state), out var read, out _));
        Assert.Equal(("Dres1", "Dres7"), (read!.PlayerOutfit, read.PlayerOutfit2));

        // This text has no PlayerOutfit2 key, so the reader copies the stored PlayerOutfit, Dres4,
        // instead of using the default Dres2.
        Assert.True(SaveStateText.TryDeserialize("{\"PlayerOutfit\":\"Dres4\"}", out var old, out _));
        Assert.Equal("Dres4", old!.PlayerOutfit2);
    }
}
