/*
 * Fixes the text form of the profile: one flat JSON object with a set key order, in which lists,
 * vectors and campaign data are packed into strings. Some tests compare exact text, others send a
 * record through Serialize and TryDeserialize, and the rest feed hand-written text to the reader.
 * The reader is lenient about absent keys, unknown keys, nulls and large numbers, but refuses a
 * whole text when a value has the wrong form. Stored profiles depend on this format, so a changed
 * expectation here means that existing files read differently.
 */
using System.Globalization;
using System.Numerics;
using SaveState = Kestra.Game.Profile.K_GoogleCloud.SaveState;
using Kestra.Game.Profile;

namespace Kestra.Game.Tests.Profile;

public class SaveStateTextTests
{
    /// <summary>
    /// Written out in full so that key order and default values are both fixed. CampaignProgress
    /// packs eleven numbers: the secret flag, the defeated and shown counts, and eight enemies.
    /// </summary>
    const string DefaultText =
        "{\"GamesPlayed\":0,\"PlayerStrength\":40,\"PlayerAccuracy\":70,\"PlayerSpeed\":60,\"PlayerExperience\":0," +
        "\"UnspentPoints\":0,\"PlayerCoins\":0,\"PlayerOutfit\":\"Dres2\",\"PlayerSkin\":\"telo0\"," +
        "\"PlayerShorts\":\"Sorc\",\"PlayerSocks\":\"Stucne\",\"PlayerShoes\":\"Kopacke\",\"PlayerHaircut\":\"friz08\"," +
        "\"PlayerStamina\":50,\"ColorInfo\":\"0,0,0\",\"ColorHex\":\"000000\",\"UnlockedItems\":\"\"," +
        "\"TimeOfLastGift\":\"\",\"DecalName\":\"soccerdecal\",\"BallEffect\":\"\",\"Prop1\":\"None\",\"Prop2\":\"\"," +
        "\"Prop3\":\"\",\"Prop4\":\"\",\"ChallengeStats\":\"\",\"TrainingPoints\":0,\"TimeOfLastTrainingPoints\":\"\"," +
        "\"CampaignProgress\":\"0,0,0,0,0,0,0,0,0,0,0\",\"EnemiesSeen\":\"\",\"InstallDate\":\"\",\"PlayerOutfit2\":\"Dres2\"}";

    /// <summary>
    /// Reads a text that is expected to be valid; if it is not, the reader's own error becomes the
    /// failure message.
    /// </summary>
    static SaveState Read(string text)
    {
        Assert.True(SaveStateText.TryDeserialize(text, out var state, out string error), error);
        return state;
    }

    /// <summary>
    /// The values differ from the defaults, so a field that is dropped on the way comes back as
    /// something else. PlayerOutfit2 is left alone on purpose of the last check in the round-trip
    /// test, which expects its default.
    /// </summary>
    static SaveState Populated() => new()
    {
        GamesPlayed = 12, PlayerStrength = 55, PlayerAccuracy = 81, PlayerSpeed = 66, PlayerStamina = 59,
        PlayerExperience = 1234.5678, PlayerCoins = 10030, UnlockedItems = [3, 9, 12], UnspentPoints = 4,
        PlayerOutfit = "Dres5", PlayerSkin = "telo2", PlayerShorts = "Sorc3", PlayerSocks = "Stucne1",
        PlayerShoes = "Kopacke4", PlayerHaircut = "friz02", TimeOfLastGift = "03/14/2024 18:05:09",
        ColorHex = "80FF00", ColorInfo = new(0.25f, 0.5f, 1f / 3f), DecalName = "skulldecal", BallEffect = "fire",
        Prop1 = "Cape", Prop2 = "Gag", Prop3 = "Punk", Prop4 = "Hat", TrainingPoints = 7,
        TimeOfLastTrainingPoints = "12/31/2023 23:59:59", CampaignSecret = true, CampaignEnemies = [1, 2, 3, 4, 5, 6, 7, 8],
        CampaignDefeated = 3, CampaignShown = 4, EnemiesSeen = [5, 8], ChallengeStats = [new(5, 1, 0, 3), new(8, 0, 2, 6)],
        InstallDate = "01/02/2024 03:04:05",
    };

    [Fact]
    public void Default_record_gives_the_exact_text()
    {
        Assert.Equal(DefaultText, SaveStateText.Serialize(new SaveState()));
    }

    [Fact]
    public void Default_record_reads_back_with_absent_texts_as_empty_strings()
    {
        var read = Read(DefaultText);
        Assert.Equal(DefaultText, SaveStateText.Serialize(read));
        // A text field that is null is written as an empty string, and it stays an empty string
        // when read. The record changes in that respect, while its text does not.
        Assert.Equal("", read.BallEffect);
        Assert.Equal(("", "", ""), (read.Prop2, read.Prop3, read.Prop4));
        Assert.Equal("", read.TimeOfLastGift);
        Assert.Equal("", read.TimeOfLastTrainingPoints);
        Assert.Equal("None", read.Prop1);
    }

    [Fact]
    public void Populated_record_round_trips()
    {
        var original = Populated();
        string text = SaveStateText.Serialize(original);
        var read = Read(text);

        Assert.Equal(text, SaveStateText.Serialize(read));
        Assert.Equal(1234.5678, read.PlayerExperience);
        // Floats are stored with seven digits, so 1f / 3f comes back as the slightly different
        // 0.3333333f. The round trip is therefore exact for the text, not for each float.
        Assert.Equal(new Vector3(0.25f, 0.5f, 0.3333333f), read.ColorInfo);
        Assert.Equal(original.ChallengeStats, read.ChallengeStats);
        Assert.Equal(original.CampaignEnemies, read.CampaignEnemies);
        Assert.Equal([5, 8], read.EnemiesSeen);
        Assert.Equal("01/02/2024 03:04:05", read.InstallDate);
        Assert.True(read.CampaignSecret);
        // The key is present in the text, so the shirt keeps its own value Dres2 and does not take
        // over the PlayerOutfit value Dres5.
        Assert.Equal("Dres2", read.PlayerOutfit2);
    }

    [Fact]
    public void Value_forms_inside_the_text()
    {
        string text = SaveStateText.Serialize(Populated());
        Assert.Contains("\"PlayerCoins\":10030,", text);
        Assert.Contains("\"PlayerExperience\":1234.5678,", text);
        Assert.Contains("\"UnlockedItems\":\"3,9,12\"", text);
        Assert.Contains("\"ColorInfo\":\"0.25,0.5,0.3333333\"", text);
        Assert.Contains("\"ChallengeStats\":\"5,1,0,3;8,0,2,6\"", text);
        // Reads as secret 1, defeated 3, shown 4, then enemies 1 to 8.
        Assert.Contains("\"CampaignProgress\":\"1,3,4,1,2,3,4,5,6,7,8\"", text);
        Assert.EndsWith(",\"EnemiesSeen\":\"5,8\",\"InstallDate\":\"01/02/2024 03:04:05\",\"PlayerOutfit2\":\"Dres2\"}", text);
    }

    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 7 }, "7")]
    [InlineData(new[] { 3, 9, 12 }, "3,9,12")]
    [InlineData(new[] { -1, 0 }, "-1,0")]
    public void Item_lists(int[] items, string text)
    {
        // An empty list and an empty string stand for each other, so no items must not turn into
        // one unreadable item.
        Assert.Equal(text, SaveStateText.SerializeItemList([.. items]));
        Assert.Equal(items, SaveStateText.DeserializeItemString(text));
    }

    [Theory]
    [InlineData(10000.0, "10000")]
    [InlineData(0.1, "0.1")]
    [InlineData(-2.5, "-2.5")]
    [InlineData(1e20, "100000000000000000000")]
    [InlineData(1.5e-7, "0.00000015")]
    [InlineData(-1.25e-5, "-0.0000125")]
    [InlineData(double.NaN, "0")]
    public void Numbers_are_plain_decimals(double value, string text)
    {
        // Doubles are written without an exponent, however large or small: 1.5e-7 becomes
        // 0.00000015. NaN has no JSON form and becomes 0.
        Assert.Equal(text, SaveStateText.FormatNumber(value));
    }

    [Fact]
    public void A_number_past_the_range_of_json_is_stored_as_the_nearest_it_can_hold()
    {
        // JSON has no infinity either, but here the sign and the size are kept: the values come
        // back as the largest and the smallest double.
        var state = new SaveState { PlayerCoins = double.PositiveInfinity, PlayerExperience = double.NegativeInfinity };
        var read = Read(SaveStateText.Serialize(state));
        Assert.Equal(double.MaxValue, read.PlayerCoins);
        Assert.Equal(double.MinValue, read.PlayerExperience);
    }

    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(123456789f, "1.234568E+08")]
    [InlineData(-0.0001f, "-0.0001")]
    public void Floats_use_the_general_format_of_seven_digits(float value, string text)
    {
        // Unlike the doubles, floats may carry an exponent: 123456789 has nine digits, is rounded
        // to seven and becomes 1.234568E+08.
        Assert.Equal(text, SaveStateText.FormatFloat(value));
    }

    [Fact]
    public void Numbers_ignore_a_culture_with_comma_decimals()
    {
        // Commas also separate the parts of a packed value. In this culture the colour (0.5,
        // -0.25, 1) would turn into 0,5,~0,25,1, five parts instead of three, so both directions
        // have to use the invariant format.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        comma.NumberFormat.NegativeSign = "~";
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            Assert.Equal("~1,5", (-1.5).ToString()); // the culture is in force
            var state = new SaveState { PlayerExperience = -1.5, ColorInfo = new(0.5f, -0.25f, 1f), ChallengeStats = [new(2, 0.5f, 0, 1)] };
            string text = SaveStateText.Serialize(state);
            Assert.Contains("\"PlayerExperience\":-1.5,", text);
            Assert.Contains("\"ColorInfo\":\"0.5,-0.25,1\"", text);
            Assert.Contains("\"ChallengeStats\":\"2,0.5,0,1\"", text);

            var read = Read(text);
            Assert.Equal(-1.5, read.PlayerExperience);
            Assert.Equal(state.ColorInfo, read.ColorInfo);
            Assert.Equal(state.ChallengeStats, read.ChallengeStats);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void Absent_keys_read_as_zero_and_empty_text_and_leave_the_campaign_as_new()
    {
        // A key that is missing does not bring back the default of a new record: strength is 0 and
        // not 40, and the outfit is empty and not Dres2. The campaign differs, keeping the eight
        // zeros it has in a new record.
        var read = Read("{\"PlayerCoins\":5}");
        Assert.Equal(5, read.PlayerCoins);
        Assert.Equal(0, read.PlayerStrength);
        Assert.Equal("", read.PlayerOutfit);
        Assert.Equal("", read.ColorHex);
        Assert.Equal(Vector3.Zero, read.ColorInfo);
        Assert.Empty(read.UnlockedItems);
        Assert.Empty(read.ChallengeStats);
        Assert.False(read.CampaignSecret);
        Assert.Equal(new int[8], read.CampaignEnemies);
        Assert.Equal(0, read.CampaignDefeated);
    }

    [Fact]
    public void Unknown_keys_and_nulls_are_ignored()
    {
        // The unknown key holds nested arrays and objects, so the reader has to skip a whole value
        // to reach the keys after it. A null counts as an absent key.
        var read = Read("{\"Extra\":{\"a\":[1,2,{\"b\":null}]},\"PlayerSkin\":null,\"GamesPlayed\":null,\"PlayerCoins\":5}");
        Assert.Equal(5, read.PlayerCoins);
        Assert.Equal("", read.PlayerSkin);
        Assert.Equal(0, read.GamesPlayed);
    }

    [Fact]
    public void Campaign_reads_as_many_enemies_as_are_given_and_no_more_than_eight()
    {
        // The first three numbers are the flag and the two counts, so 9 and 8 are the enemies and
        // the other six places stay 0.
        var few = Read("{\"CampaignProgress\":\"1,2,3,9,8\"}");
        Assert.Equal([9, 8, 0, 0, 0, 0, 0, 0], few.CampaignEnemies);
        Assert.Equal((true, 2, 3), (few.CampaignSecret, few.CampaignDefeated, few.CampaignShown));

        // Ten enemies follow the three leading numbers and the last two are dropped. The flag is
        // true for 1, and the 2 given here reads as false.
        var many = Read("{\"CampaignProgress\":\"2,0,0,1,2,3,4,5,6,7,8,9,10\"}");
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], many.CampaignEnemies);
        Assert.False(many.CampaignSecret);
    }

    [Fact]
    public void Whole_numbers_are_truncated_toward_zero()
    {
        // The fraction is cut off, not rounded: 3.9 gives 3 and -2.7 gives -2. An exponent is
        // accepted, so 1e2 is 100.
        var read = Read("{\"GamesPlayed\":3.9,\"UnspentPoints\":-2.7,\"TrainingPoints\":1e2}");
        Assert.Equal((3, -2, 100), (read.GamesPlayed, read.UnspentPoints, read.TrainingPoints));
    }

    [Fact]
    public void Whole_numbers_out_of_range_are_clamped()
    {
        // A plain conversion to 32 bits could wrap, turning 4294967296 into 0; clamping gives
        // int.MaxValue. The values of 1e400 lie even beyond the range of a double and are held to
        // the largest one first.
        var read = Read(
            "{\"GamesPlayed\":1e10,\"PlayerStrength\":-1e10,\"PlayerSpeed\":1e400,\"PlayerCoins\":1e400,\"PlayerExperience\":-1e400," +
            "\"UnlockedItems\":\"99999999999999999999,-99999999999999999999\"," +
            "\"CampaignProgress\":\"0,5000000000,-5000000000,4294967296\",\"ChallengeStats\":\"1e30,0,0,0\"}");
        Assert.Equal(int.MaxValue, read.GamesPlayed);
        Assert.Equal(int.MinValue, read.PlayerStrength);
        Assert.Equal(int.MaxValue, read.PlayerSpeed);
        Assert.Equal(double.MaxValue, read.PlayerCoins);
        Assert.Equal(double.MinValue, read.PlayerExperience);
        Assert.Equal([int.MaxValue, int.MinValue], read.UnlockedItems);
        Assert.Equal((int.MaxValue, int.MinValue, int.MaxValue), (read.CampaignDefeated, read.CampaignShown, read.CampaignEnemies[0]));
        // There is no EnemiesSeen key, so the list is rebuilt from the challenge rows, and the row
        // id 1e30 is clamped on the way.
        Assert.Equal([int.MaxValue], read.EnemiesSeen);
    }

    [Fact]
    public void An_old_text_without_the_added_keys_rebuilds_the_enemies_met_from_the_challenge_rows()
    {
        // The ids are taken in row order and rounded, halves to even, so 4.5 becomes 4. The second
        // row for enemy 5 adds nothing.
        var read = Read("{\"ChallengeStats\":\"5,1,0,3;8,0,2,6;4.5,0,0,1;5,0,0,1\"}");
        Assert.Equal([5, 8, 4], read.EnemiesSeen);
        Assert.Equal("", read.InstallDate);

        // A text that carries the list is taken as it stands.
        Assert.Empty(Read("{\"ChallengeStats\":\"5,1,0,3\",\"EnemiesSeen\":\"\"}").EnemiesSeen);
    }

    [Fact]
    public void Texts_with_quotes_backslashes_and_control_characters_survive()
    {
        var state = new SaveState { PlayerSkin = "a\"b\\c\nd\u0001", DecalName = "Ωé😀" };
        string text = SaveStateText.Serialize(state);
        // Quotes, backslashes and control characters are escaped, while letters outside ASCII and
        // the emoji are written as they are.
        Assert.Contains("\"PlayerSkin\":\"a\\\"b\\\\c\\nd\\u0001\"", text);
        Assert.Contains("\"DecalName\":\"Ωé😀\"", text);
        var read = Read(text);
        Assert.Equal(state.PlayerSkin, read.PlayerSkin);
        Assert.Equal(state.DecalName, read.DecalName);
    }

    /// <summary>
    /// Cases cover broken JSON, a root that is no object, values of the wrong kind, half surrogate
    /// pairs, and packed strings with missing, empty or unreadable parts. A campaign needs at least
    /// its three leading numbers.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"GamesPlayed\":1")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"GamesPlayed\":1,}")]
    [InlineData("{\"GamesPlayed\":\"5\"}")]
    [InlineData("{\"PlayerSkin\":5}")]
    [InlineData("{\"PlayerSkin\":\"\\uD800\"}")]
    [InlineData("{\"Prop1\":\"\\uDC00x\"}")]
    [InlineData("{\"ColorInfo\":\"1,2\"}")]
    [InlineData("{\"ColorInfo\":\"a,b,c\"}")]
    [InlineData("{\"UnlockedItems\":\"3,,4\"}")]
    [InlineData("{\"UnlockedItems\":\"3.5\"}")]
    [InlineData("{\"EnemiesSeen\":\"x\"}")]
    [InlineData("{\"ChallengeStats\":\"1,2,3\"}")]
    [InlineData("{\"ChallengeStats\":\"1,2,3,4;\"}")]
    [InlineData("{\"CampaignProgress\":\"1,2\"}")]
    [InlineData("{\"CampaignProgress\":\"1,2,3,x\"}")]
    public void Texts_that_do_not_read_as_a_profile_fail_without_a_record(string text)
    {
        Assert.False(SaveStateText.TryDeserialize(text, out var state, out string error));
        // A failure gives no half-filled record, so a caller cannot go on with one by mistake, and
        // there is always a reason to log.
        Assert.Null(state);
        Assert.NotEqual("", error);
    }

    [Fact]
    public void Deep_nesting_fails_instead_of_overflowing()
    {
        // A reader that recursed 10000 levels could exhaust the stack, which .NET cannot catch and
        // which would end the whole process. The text is balanced, so depth is the only reason to
        // refuse it.
        string text = "{\"Extra\":" + new string('[', 10000) + new string(']', 10000) + "}";
        Assert.False(SaveStateText.TryDeserialize(text, out _, out _));
    }

    [Fact]
    public void Text_fields_are_reached_by_name()
    {
        var state = new SaveState();
        Assert.True(state.TrySetText(nameof(SaveState.Prop2), "Cape"));
        Assert.True(state.TrySetText(nameof(SaveState.PlayerOutfit2), "Dres7"));
        Assert.Equal(("Cape", "Dres7"), (state.Prop2, state.PlayerOutfit2));

        Assert.True(state.TryGetText(nameof(SaveState.DecalName), out string? decal));
        Assert.Equal("soccerdecal", decal);
        // The result tells whether the name is a text field, not whether it holds a text:
        // BallEffect is null in a new record and the call still returns true.
        Assert.True(state.TryGetText(nameof(SaveState.BallEffect), out string? none));
        Assert.Null(none);

        // GamesPlayed exists but is a number, so it is refused just like a name that does not
        // exist.
        Assert.False(state.TryGetText(nameof(SaveState.GamesPlayed), out _));
        Assert.False(state.TrySetText("Nothing", "x"));
    }
}
