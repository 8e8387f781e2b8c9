/*
 * Checks how character and item content is read from JSON: the shipped texts must load into a
 * complete roster, and damaged copies must be refused with a FormatException that says where the
 * fault is. Each broken case changes one of the two shipped texts and passes the other unchanged
 * to CharacterRoster.Parse, so the message can be traced to that change. Most faults are made by
 * editing a parsed JSON tree; others are made by replacing raw text, which can also express a key
 * given twice.
 */
using System.Text.Json.Nodes;
using Kestra.Engine;
using Kestra.Game.Campaign;
using Kestra.Game.Catalogue;
using Kestra.Game.Managers;
using Kestra.Game.Player;
using Kestra.Game.Profile;

namespace Kestra.Game.Tests.Campaign;

public class CharacterRosterTests
{
    /// <summary>
    /// Both texts are read once for the class. Strings can't change, so every case parses its own
    /// tree from them and leaves nothing behind for the next.
    /// </summary>
    static readonly string Items = CharacterRoster.ReadResource(CharacterRoster.ItemsResource);
    static readonly string Roster = CharacterRoster.ReadResource(CharacterRoster.RosterResource);

    [Fact]
    public void The_shipped_roster_loads_whole()
    {
        var r = CharacterRoster.Load();
        Assert.Equal(10, r.Characters.Count);
        // The pool has exactly as many enemies as a ladder has slots, so each drawn ladder holds
        // all of them and only their order varies.
        Assert.Equal(K_GoogleCloud.SaveState.CampaignLength, r.PossibleEnemies.Count);
        Assert.NotEmpty(r.SingleMatchCharacter);
        // The final enemy stays out of the pool, so the draw can't also place it on the ladder.
        Assert.DoesNotContain(r.FinalEnemy, r.PossibleEnemies);
        Assert.Equal("Genzo (K_EnemyCharacter)", r.Genzo.ToString());
        Assert.Equal(r.Characters.Count, r.Characters.Select(c => c.Id).Distinct().Count());
        foreach (var c in r.Characters)
        {
            Assert.True(c.Id > 0, c.AssetName);
            // Exactly one semicolon with text on both sides: the screens split the name there and
            // join the two parts in the order each of them needs.
            Assert.Matches("^[^;]+;[^;]+$", c.ArabicName);
            Assert.All(new[] { c.Hair, c.Shirt, c.Shorts, c.Shoes, c.Skin, c.Socks }, Assert.NotNull);
            Assert.Equal(ItemCategory.Haircut, c.Hair!.Category);
            Assert.Equal(ItemCategory.Outfit, c.Shirt!.Category);
            // Headgear and props may be left out, unlike the six looks checked above, but one that
            // is present must be a Prop.
            Assert.All(new[] { c.Headgear, c.Prop1, c.Prop2, c.Prop3 }, p => Assert.True(p is null || p.Category == ItemCategory.Prop));
            Assert.NotEmpty(c.Drops);
        }
        // The profile's default look is made of catalogue items.
        foreach (var (category, resource) in new[] { (ItemCategory.Outfit, "Dres2"), (ItemCategory.Skin, "telo0"), (ItemCategory.Shorts, "Sorc"),
                     (ItemCategory.Socks, "Stucne"), (ItemCategory.Shoes, "Kopacke"), (ItemCategory.Haircut, "friz08"), (ItemCategory.Decal, "soccerdecal") })
            Assert.Contains(r.Items, i => i.Category == category && i.ResourceName == resource && i.UnlockedByDefault);
    }

    [Fact]
    public void The_boss_wears_no_hair_and_its_record_is_found_by_name()
    {
        var r = CharacterRoster.Load();
        Assert.Same(r.Genzo, r.Find("Genzo"));
        Assert.Equal("", r.Genzo.Hair!.ResourceName);
        // An unknown name gives null instead of an exception, so callers have to handle it.
        Assert.Null(r.Find("Nobody"));
    }

    [Fact]
    public void Each_load_builds_records_of_its_own_equal_to_a_fresh_read()
    {
        var first = CharacterRoster.Load();
        // This copy comes straight from the texts and is not touched by the edits below, which
        // makes it the yardstick for the second load.
        var fresh = CharacterRoster.Parse(Items, Roster);
        // A world that changes its records (a stat, an item) leaves the next world's roster as the content has it.
        first.Characters[0].EasyDifficulty.Strength = 99;
        first.Items[0].Price = -5;
        var second = CharacterRoster.Load();
        Assert.NotSame(first.Characters[0], second.Characters[0]);
        // Separate loads share no objects, so their contents are compared as JSON text. Had the
        // strength of 99 or the price of -5 leaked into the second load, the two texts would
        // differ.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(Describe(fresh)), System.Text.Json.JsonSerializer.Serialize(Describe(second)));
    }

    /// <summary>
    /// Flattens a roster into plain values: linked items become their ids, linked characters their
    /// asset names, and the hair offset and colour their text forms. A field that is not listed
    /// here is not compared, so a new one has to be added for the load test to cover it.
    /// </summary>
    static object Describe(CharacterRoster r) => new
    {
        Items = r.Items.Select(i => new { i.ItemID, i.DisplayName, i.DisplayName_Arabic, i.ResourceName, i.Description, i.Category, i.Icon, i.Price, Offset = i.HairOffset.ToString(), i.UnlockedByDefault, i.DropChance }),
        Characters = r.Characters.Select(c => new
        {
            c.AssetName, c.Id, c.Name, c.ArabicName, c.Bio, c.DES,
            Stats = new[] { c.EasyDifficulty, c.MediumDifficulty, c.HardDifficulty }.Select(s => new[] { s.Strength, s.Speed, s.Precision, s.Stamina }),
            Looks = new[] { c.Hair, c.Shirt, c.Shorts, c.Shoes, c.Skin, c.Socks, c.Headgear, c.Prop1, c.Prop2, c.Prop3 }.Select(i => i?.ItemID),
            Colour = c.HairColor.ToString(),
            Drops = c.Drops.Select(d => d.ItemID),
        }),
        Single = r.SingleMatchCharacter.Select(c => c.AssetName),
        Possible = r.PossibleEnemies.Select(c => c.AssetName),
        Final = r.FinalEnemy.AssetName,
        Boss = r.Genzo.AssetName,
    };

    /// <summary>
    /// The tens digit of each stat names its difficulty block and the last digit the stat, so a
    /// mix-up shows in the number: block 1 must give 11, 12, 13, 14. The value 3 lies outside the
    /// three difficulties and must give four zeros.
    /// </summary>
    [Theory]
    [InlineData(AIDifficulty.Easy, 0)]
    [InlineData(AIDifficulty.Normal, 1)]
    [InlineData(AIDifficulty.Hard, 2)]
    [InlineData((AIDifficulty)3, -1)]
    public void Stats_follow_the_offline_difficulty(AIDifficulty difficulty, int block)
    {
        // The stats are looked up through the current world's game manager, so a world has to be
        // entered before the difficulty is set or read.
        using var world = new World();
        using var _ = world.Enter();
        var c = new K_EnemyCharacter
        {
            EasyDifficulty = new() { Strength = 1, Speed = 2, Precision = 3, Stamina = 4 },
            MediumDifficulty = new() { Strength = 11, Speed = 12, Precision = 13, Stamina = 14 },
            HardDifficulty = new() { Strength = 21, Speed = 22, Precision = 23, Stamina = 24 },
        };
        Grid.GameManager.OfflineDifficulty = difficulty;
        int[] expected = block < 0 ? [0, 0, 0, 0] : [10 * block + 1, 10 * block + 2, 10 * block + 3, 10 * block + 4];
        Assert.Equal(expected, new[] { c.DifficultyBasedStrength, c.DifficultyBasedSpeed, c.DifficultyBasedPrecision, c.DifficultyBasedStamina });
    }

    /// <summary>
    /// Each row holds a label, an edit to the roster tree and a part of the expected message. An
    /// edit should break one rule only: renaming the boss also changes the "Genzo" entry, so that
    /// the reference still resolves and only the rule on the name is broken. Removing one of the
    /// eight possible enemies leaves seven, one too few for a ladder.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BrokenRosters => new()
    {
        { "unknown shirt", r => Character(r, 0)["Shirt"] = "Dres99", "Shirt names 'Dres99', which is no Outfit item" },
        { "shirt used as shoes", r => Character(r, 0)["Shoes"] = "Dres2", "Shoes names 'Dres2', which is no Shoes item" },
        { "Arabic name in one part", r => Character(r, 1)["ArabicName"] = "ﻲﻓﻮﻛ", "the Arabic name needs two parts" },
        { "id used twice", r => Character(r, 1)["Id"] = 1, "the id 1 is used twice" },
        { "id zero", r => Character(r, 2)["Id"] = 0, "the id must be above 0" },
        { "stat out of range", r => Character(r, 0)["HardDifficulty"]!["Speed"] = 101, "HardDifficulty.Speed is 101" },
        { "lower-case hair colour", r => Character(r, 0)["HairColor"] = "6b4a2b", "HairColor '6b4a2b'" },
        { "misspelt key", r => Character(r, 0)["Sockz"] = "Stucne", "Sockz" },
        { "missing key", r => Character(r, 0).Remove("Skin"), "Skin" },
        { "pool names a stranger", r => ((JsonArray)r["SingleMatchCharacter"]!).Add("Nobody"), "SingleMatchCharacter names 'Nobody'" },
        { "empty pool", r => r["SingleMatchCharacter"] = new JsonArray(), "SingleMatchCharacter is empty" },
        { "short ladder", r => ((JsonArray)r["PossibleEnemies"]!).RemoveAt(0), "a campaign ladder needs 8" },
        { "boss renamed", r => { Character(r, 9)["AssetName"] = "Robot"; r["Genzo"] = "Robot"; }, "must be named 'Genzo'" },
        { "unknown drop", r => Character(r, 0)["Drops"] = new JsonArray("nothing"), "the drop 'nothing' names no item" },
    };

    [Theory]
    [MemberData(nameof(BrokenRosters))]
    public void Broken_content_is_refused_with_a_clear_message(string what, Action<JsonObject> breakIt, string message)
    {
        // The edit works on the tree in place, so every case needs a newly parsed one.
        var roster = JsonNode.Parse(Roster)!.AsObject();
        breakIt(roster);
        var ex = Assert.Throws<FormatException>(() => CharacterRoster.Parse(Items, roster.ToJsonString()));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Broken_items_are_refused_with_a_clear_message()
    {
        var items = JsonNode.Parse(Items)!.AsObject();
        var list = (JsonArray)items["Items"]!;
        // A JSON node can have only one parent, so the first item is cloned before it is added
        // again. The copy breaks two rules at once, the unique id and the unique resource within a
        // category, and both must be named in the same message: the reader gathers such faults
        // instead of stopping at the first.
        list.Add(list[0]!.DeepClone());
        var ex = Assert.Throws<FormatException>(() => CharacterRoster.Parse(items.ToJsonString(), Roster));
        Assert.Contains("item 0 ('Red Kit'): the id is used twice", ex.Message);
        Assert.Contains("another Outfit item has the resource 'Dres2'", ex.Message);

        // Text that is not JSON at all must also surface as a FormatException naming the file, not
        // as the JSON library's own exception.
        Assert.Contains("Content/Characters/Items.json", Assert.Throws<FormatException>(() => CharacterRoster.Parse("{ not json", Roster)).Message);
    }

    /// <summary>
    /// These edits are applied to the first item, hence index 0 in the expected path. A category
    /// must be written as a word; a number is refused.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BrokenItemFields => new()
    {
        { "category as a number", i => i["Category"] = 1, "$.Items[0].Category" },
        { "null name", i => i["DisplayName"] = null, "DisplayName" },
        { "misspelt key", i => i["Pricce"] = 5, "Pricce" },
        { "missing key", i => i.Remove("Icon"), "Icon" },
    };

    [Theory]
    [MemberData(nameof(BrokenItemFields))]
    public void Item_fields_are_read_strictly(string what, Action<JsonObject> breakIt, string message)
    {
        var items = JsonNode.Parse(Items)!.AsObject();
        breakIt(items["Items"]![0]!.AsObject());
        var ex = Assert.Throws<FormatException>(() => CharacterRoster.Parse(items.ToJsonString(), Roster));
        // The message has to name both the file and the key, so that someone editing the content
        // can find the spot.
        Assert.Contains("Content/Characters/Items.json", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// Each row gives a label, the text to look for, its replacement and the expected message. Only
    /// the first match is replaced, so the paths depend on the order of the shipped items: the
    /// first price of 400 belongs to item 1. The comma after a price keeps 400 from matching the
    /// start of a longer number such as 4000.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenTexts => new()
    {
        { "a key given twice", "\"Price\": 0,", "\"Price\": 0, \"Price\": 7,", "$.Items[0]: the key 'Price' is given twice" },
        { "a price with a fraction", "\"Price\": 400,", "\"Price\": 400.5,", "$.Items[1].Price: a whole number is needed, not 400.5" },
        { "a number given as text", "\"Price\": 400,", "\"Price\": \"400\",", "$.Items[1].Price: a whole number is needed, not the text \"400\"" },
        { "an unknown category", "\"Category\": \"Outfit\"", "\"Category\": \"Hat\"", "$.Items[0].Category: 'Hat' is no category (Outfit, Skin," },
        { "a list of categories", "\"Category\": \"Outfit\"", "\"Category\": \"Outfit, Skin\"", "$.Items[0].Category: 'Outfit, Skin' is no category" },
        { "an object for a list", "\"HairOffset\": [0, 0, 0]", "\"HairOffset\": {}", "$.Items[0].HairOffset: a list is needed, not an object" },
    };

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void Item_texts_are_read_strictly(string what, string from, string to, string message)
    {
        int at = Items.IndexOf(from, StringComparison.Ordinal);
        // If the shipped content no longer holds the searched text, the case fails here under its
        // label, before the slicing below meets an index of -1.
        Assert.True(at >= 0, what);
        // Keeps everything before the match, puts in the replacement and continues right after the
        // matched text.
        string broken = Items[..at] + to + Items[(at + from.Length)..];
        var ex = Assert.Throws<FormatException>(() => CharacterRoster.Parse(broken, Roster));
        Assert.StartsWith("Content/Characters/Items.json: ", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void A_drop_left_blank_or_a_stat_misspelt_is_refused_and_a_category_in_other_letters_is_read()
    {
        var roster = JsonNode.Parse(Roster)!.AsObject();
        // The second entry is null, so the path in the message must end in Drops[1].
        Character(roster, 0)["Drops"] = new JsonArray("Dres1", null);
        Assert.Contains("$.Characters[0].Drops[1]: a text is needed, not null", Assert.Throws<FormatException>(() => CharacterRoster.Parse(Items, roster.ToJsonString())).Message);
        // Parsed afresh, so the null drop can't be what gets reported in the next check.
        roster = JsonNode.Parse(Roster)!.AsObject();
        // The misspelt key is added beside the correct one, so nothing is missing and the refusal
        // comes from the unknown key alone.
        Character(roster, 0)["EasyDifficulty"]!["Strenght"] = 5;
        Assert.Contains("$.Characters[0].EasyDifficulty: the key 'Strenght'", Assert.Throws<FormatException>(() => CharacterRoster.Parse(Items, roster.ToJsonString())).Message);

        // Unlike the single replacement in the text cases, this changes every Outfit entry.
        string lower = Items.Replace("\"Category\": \"Outfit\"", "\"Category\": \"outfit\"", StringComparison.Ordinal);
        Assert.All(CharacterRoster.Parse(lower, Roster).Items.Where(i => i.ResourceName.StartsWith("Dres", StringComparison.Ordinal)),
            i => Assert.Equal(ItemCategory.Outfit, i.Category));
        // The word null is valid JSON but holds no content, so it is reported as an empty file and
        // not as a syntax error.
        Assert.Equal("Content/Characters/Items.json: the file is empty.", Assert.Throws<FormatException>(() => CharacterRoster.Parse("null", Roster)).Message);
    }

    /// <summary>
    /// Returns the node inside the tree, not a copy, so edits made through it end up in the text
    /// that is parsed afterwards.
    /// </summary>
    static JsonObject Character(JsonObject roster, int index) => roster["Characters"]![index]!.AsObject();
}
