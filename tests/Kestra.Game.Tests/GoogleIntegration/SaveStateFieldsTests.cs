/*
 * Holds the SaveState record and the SaveStateFields table together: a public field added to the
 * record without a table entry fails here. The second test writes and reads text fields through
 * their names.
 */
using System.Reflection;
using SaveState = Kestra.Game.K_GoogleCloud.SaveState;

namespace Kestra.Game.Tests.GoogleIntegration;

public class SaveStateFieldsTests
{
    // Packed together under "CampaignProgress".
    static readonly string[] CampaignFields = ["CampaignSecret", "CampaignDefeated", "CampaignShown", "CampaignEnemies"];

    [Fact]
    public void Every_field_of_the_record_is_in_the_table_and_only_the_listed_ones_stay_in_memory()
    {
        var recordFields = typeof(SaveState).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name);
        var keys = SaveStateFields.All.Select(f => f.Key).ToList();

        // Checked first because Except works on sets and would hide a key listed twice.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Empty(recordFields.Except(keys).Except(CampaignFields));
        Assert.Equal(["PlayerOutfit2"], SaveStateFields.All.Where(f => !f.Stored).Select(f => f.Key));
    }

    [Fact]
    public void Text_fields_are_reached_by_name_and_unknown_names_are_refused()
    {
        var state = new SaveState();
        foreach (var field in SaveStateFields.All.Where(f => SaveStateFields.TextField(f.Key) is not null))
        {
            Assert.True(state.TrySetText(field.Key, "x" + field.Key));
            Assert.True(state.TryGetText(field.Key, out string? value));
            Assert.Equal("x" + field.Key, value);
        }
        // A set and a get that both went to the same wrong field would pass the loop, so one value
        // is also read directly from its field.
        Assert.Equal("xPlayerShoes", state.PlayerShoes);
        // PlayerCoins is a field but not a text one, and the other name is not in the table; both
        // are refused with false instead of an exception.
        Assert.False(state.TrySetText("PlayerCoins", "1"));
        Assert.False(state.TryGetText("../save.dat", out string? none));
        Assert.Null(none);
    }
}
