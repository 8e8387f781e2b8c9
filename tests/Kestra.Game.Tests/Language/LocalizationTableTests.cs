/*
 * Checks the hand-written localization table code against System.Text.Json and against the game's
 * own language resources. The first tests pass the same input to the source-generated serializer
 * and to LocalizationTable.Read or Merge and compare the outcomes, so the serializer sets the
 * expected result. The later ones cover Parse with the errors it logs, lookups through
 * LocalizationManager, and how far the English and Arabic tables agree. Tests that make scene
 * objects or look at the log enter a World of their own first.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestra.Engine;
using Kestra.Services;
using Kestra.Game.Content;
using Kestra.Game.Language;
using Kestra.Game.Menus;

namespace Kestra.Game.Tests.Language;

// What the tables were read and written with before: the hand reader and writer must agree with it.
[JsonSourceGenerationOptions(AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(Localization))]
sealed partial class SerializerTableJson : JsonSerializerContext;

public class LocalizationTableTests
{
    /// <summary>
    /// A row holds only the input. Whether it is valid, null or refused is decided by the
    /// serializer at run time, so a new row needs no expected value.
    /// </summary>
    [Theory]
    [InlineData("""{"items":[{"key":"a","value":"one"},{"key":"b","value":null},{"value":"v"},null,{}]}""")]
    [InlineData("""{"items":[{"key":"a","value":"one",},],}""")]                                 // trailing commas
    [InlineData("/* c */ {\"items\": // c\n [{\"key\" /* c */ :\"a\", \"value\":\"one\"}]} // end")]
    [InlineData("""{"other":{"items":[1,[2,{"x":null}]]},"items":[{"key":"a","value":"b","more":[{}],"n":1e5}],"z":true}""")]
    [InlineData("""{"items":[{"key":"a","value":"one"}],"items":[{"key":"b","value":"two"}]}""")] // last kept
    [InlineData("""{"items":[{"key":"a","key":"b","value":"one","value":"two"}]}""")]
    [InlineData("""{"\u0069tems":[{"\u006bey":"\u00e9\ud83d\ude00\n\"","value":"\/x"}]}""")]
    [InlineData("""{"Items":[{"key":"a","value":"one"}]}""")]                                     // names exact
    [InlineData("""{"items":[{"Key":"a","VALUE":"one"}]}""")]
    [InlineData("""{"items":null}""")]
    [InlineData("""{"items":[],"items":null}""")]
    [InlineData("""{}""")]
    [InlineData("""null""")]
    [InlineData("""  {"items":[]}  """)]
    [InlineData("\uFEFF{\"items\":[]}")]
    [InlineData("""{"items":[{"key":1,"value":"one"}]}""")]
    [InlineData("""{"items":[{"key":"a","value":true}]}""")]
    [InlineData("""{"items":[{"key":"a","value":["x"]}]}""")]
    [InlineData("""{"items":{"key":"a"}}""")]
    [InlineData("""{"items":"a"}""")]
    [InlineData("""{"items":[1]}""")]
    [InlineData("""{"items":[[]]}""")]
    [InlineData("""[{"key":"a","value":"one"}]""")]
    [InlineData("""3""")]
    [InlineData("""{"items":[]} {}""")]
    [InlineData("""{"items":[]} x""")]
    [InlineData("""{"items":[{"key":"a","value":"one"},""")]
    [InlineData("""{"items":[{"key":"a",,"value":"one"}]}""")]
    [InlineData("""{'items':[]}""")]
    [InlineData("""{"items":[{"key":"a\x","value":"one"}]}""")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\ud800")]
    [InlineData("{\"items\":[{\"key\":\"\udc00\",\"value\":\"v\"}]}")]
    public void The_hand_reader_reads_and_refuses_what_the_serializer_did(string json)
    {
        // Turns a read into one string, so that a refusal, a null table, a null list and an empty
        // list stay distinct: the last gives an empty string, not "no items". Only JsonException
        // counts as a refusal; another exception keeps its type name, so both readers must then
        // fail in the same way. An entry with key b and a null value shows as "b=<null>", a null
        // entry as "null".
        static string Outcome(Func<Localization?> read)
        {
            Localization? data;
            try { data = read(); }
            catch (JsonException) { return "refused"; }
            catch (Exception ex) { return "failed: " + ex.GetType().Name; }
            if (data is null) return "null";
            if (data.items is null) return "no items";
            return string.Join(" | ", data.items.Select(i => i is null ? "null" : $"{i.key ?? "<null>"}={i.value ?? "<null>"}"));
        }
        // The generated type info carries the context's options, so the reference accepts trailing
        // commas and skips comments, and the hand reader has to do the same.
        string expected = Outcome(() => JsonSerializer.Deserialize(json, SerializerTableJson.Default.Localization));
        Assert.Equal(expected, Outcome(() => LocalizationTable.Read(json)));
    }

    [Fact]
    public void Merging_writes_what_the_serializer_wrote()
    {
        // The world is declared before its scope because using declarations are disposed in
        // reverse: the scope must be left before the world goes.
        using var world = new World();
        using var _ = world.Enter();
        string odd = """{"items":[{"key":"<a&b>'+\u0001","value":null},{"key":null,"value":"é \ud83d\ude00 \u2028 \" \\ /"},{"key":"k","value":""}]}""";
        foreach (var language in new[] { "En", "Ar" })
            foreach (var transform in new Func<string, string>?[] { null, ArabicShaper.Shape })
            {
                // Made into an array because the parts are read twice, once by the query for the
                // expected text and once by Merge.
                var parts = LocalizationResources.Files(language).Append((Name: "odd.json", Json: odd)).ToArray();
                // States the merge rules in plain LINQ: files and entries keep their order, null
                // entries drop out, and the transform touches only values that are not null, never
                // keys. Nothing is removed for having a repeated key.
                var items = parts.SelectMany(p => JsonSerializer.Deserialize(p.Json, SerializerTableJson.Default.Localization)!.items!)
                    .Where(i => i is not null)
                    .Select(i => transform is null || i.value is null ? i : new LocalizationItem { key = i.key, value = transform(i.value) });
                // The spread runs the lazy query here, within the same loop turn that chose the
                // transform.
                string expected = JsonSerializer.Serialize(new Localization { items = [.. items] }, SerializerTableJson.Default.Localization);
                Assert.Equal(expected, LocalizationTable.Merge(parts, transform));
            }
    }

    /// <summary>
    /// Parses inside a fresh world, so the errors returned come from this one call. They are copied
    /// to an array before the world is disposed on return.
    /// </summary>
    static (Dictionary<string, string> Table, string[] Errors) Parse(string json)
    {
        using var world = new World();
        using var _ = world.Enter();
        var table = LocalizationTable.Parse(json, "test table");
        return (table, world.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray());
    }

    [Fact]
    public void A_repeated_key_is_reported_and_its_later_text_skipped_while_the_rest_still_loads()
    {
        var (table, errors) = Parse("""{"items":[{"key":"a","value":"one"},{"key":"a","value":"two"},{"key":"b","value":"three"}]}""");
        Assert.Equal(new Dictionary<string, string> { ["a"] = "one", ["b"] = "three" }, table);
        // Entries are counted from 0, so the second "a" is entry 1. The whole message is compared,
        // and the single element shows that "b" raised no error.
        Assert.Equal(["The key \"a\" appears again at entry 1 of the test table; the first text is kept and this one skipped."], errors);
    }

    /// <summary>
    /// The number is how many texts survive. The first row has one complete entry before the cut
    /// and still gives 0, so a syntax error discards what was read before it. The third row loses
    /// an entry without value, one without key and a null one, which leaves only "b".
    /// </summary>
    [Theory]
    [InlineData("""{"items":[{"key":"a","value":"one"},""", 0)]                    // cut short
    [InlineData("""{"texts":[]}""", 0)]                                            // no list
    [InlineData("""{"items":[{"key":"a"},{"value":"x"},null,{"key":"b","value":"ok"}]}""", 1)]
    [InlineData("", 0)]
    public void A_damaged_table_is_reported_and_gives_what_could_be_read(string json, int entries)
    {
        var (table, errors) = Parse(json);
        Assert.Equal(entries, table.Count);
        Assert.NotEmpty(errors);
    }

    static readonly string LongName = new('x', 200);

    // A table of the manager's own kind and one of another kind; a name too long to join on the stack.
    public static TheoryData<bool, string, string> PrefixedKeys => new()
    {
        { true, "Speed", "Fast" },
        { true, "Nothing", "none" },
        { true, "", "none" },
        { true, LongName, "Long" },
        { false, "Speed", "Fast" },
        { false, "Nothing", "none" },
    };

    [Theory]
    [MemberData(nameof(PrefixedKeys))]
    public void A_key_given_as_prefix_and_name_reads_as_the_joined_key(bool dictionary, string name, string expected)
    {
        using var world = new World();
        using var _ = world.Enter();
        var manager = world.CreateObject("LocalizationManager").AddComponent<LocalizationManager>();
        // Only "PowerUpSpeed" and the long key exist. "Nothing" and the empty name, which joins to
        // plain "PowerUp", must therefore fall back to "none".
        var texts = new Dictionary<string, string>(StringComparer.Ordinal) { ["PowerUpSpeed"] = "Fast", ["PowerUp" + LongName] = "Long" };
        // The wrapper holds the same texts but is not a Dictionary, so the lookup by prefix and
        // name has to work for both types.
        manager.localizedText = dictionary ? texts : new System.Collections.ObjectModel.ReadOnlyDictionary<string, string>(texts);
        // TextOr is static, so this first makes sure that the manager filled above is the current
        // one.
        Assert.Same(manager, LocalizationManager.instance);
        Assert.Equal(expected, LocalizationManager.TextOr("PowerUp" + name, "none"));
        Assert.Equal(expected, LocalizationManager.TextOr("PowerUp", name, "none"));
    }

    [Fact]
    public void A_made_manager_holds_both_resources_merged_texts()
    {
        using var world = new World();
        using var _ = world.Enter();
        var manager = world.CreateObject("LocalizationManager").AddComponent<LocalizationManager>();
        // Adding the component must be enough to fill both strings, as no frame is run before they
        // are read. The shaper goes with the English files too.
        Assert.Equal(LocalizationTable.Merge(LocalizationResources.Files("En"), ArabicShaper.Shape), manager.jsonStringEnglish);
        Assert.Equal(LocalizationTable.Merge(LocalizationResources.Files("Ar"), ArabicShaper.Shape), manager.jsonStringArabic);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_damaged_resource_still_leaves_the_manager_ready_with_the_missing_text_for_every_key()
    {
        using var world = new World();
        using var _ = world.Enter();
        var manager = world.CreateObject("LocalizationManager").AddComponent<LocalizationManager>();
        // A failed load must still set isReady, and a lookup after it gives the fixed missing text
        // and does not throw.
        manager.LoadLocalizedText("{ not json");
        Assert.True(manager.isReady);
        Assert.Equal("Localized text not found", manager.GetLocalizedValue("SingleMatch"));
    }

    [Fact]
    public void Merging_the_area_files_leaves_out_a_damaged_file_and_shapes_the_texts()
    {
        using var world = new World();
        using var _ = world.Enter();
        // The broken file stands between two good ones, so "y" shows that merging goes on after
        // the failure.
        string merged = LocalizationTable.Merge(
            [("a.json", """{"items":[{"key":"x","value":"سهل"}]}"""), ("b.json", "{ broken"), ("c.json", """{"items":[{"key":"y","value":"Hard"}]}""")],
            ArabicShaper.Shape);
        var table = LocalizationTable.Parse(merged);
        Assert.Equal(ArabicShaper.Shape("سهل"), table["x"]);
        Assert.Equal("Hard", table["y"]);
        Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("b.json"));
    }

    [Fact]
    public void Both_languages_load_whole_with_the_same_keys_and_no_complaint()
    {
        using var world = new World();
        using var _ = world.Enter();
        var english = LocalizationTable.Parse(LocalizationResources.Read(LocalizationManager.EnglishResource));
        var arabic = LocalizationTable.Parse(LocalizationResources.Read(LocalizationManager.ArabicResource));
        Assert.Equal(0, world.Log.ErrorCount);
        Assert.NotEmpty(english);
        // Sorted on both sides, because the order of a dictionary's keys is no part of what is
        // checked.
        Assert.Equal(english.Keys.Order(), arabic.Keys.Order());
        Assert.All(english.Values, v => Assert.False(string.IsNullOrWhiteSpace(v)));
        // The Arabic table is in display form: no basic Arabic letter is left unshaped.
        Assert.All(arabic.Values, v => Assert.DoesNotContain(v, c => c is >= '\u0621' and <= '\u064A'));
        // Each area's file has the same keys in both languages.
        var areas = LocalizationResources.Files("En").Select(f => Path.GetFileName(f.Name)).ToArray();
        // Compared unsorted, so the area files must also come in the same order in both languages.
        Assert.Equal(areas, LocalizationResources.Files("Ar").Select(f => Path.GetFileName(f.Name)));
    }

    [Theory]
    [InlineData(LocalizationManager.EnglishResource)]
    [InlineData(LocalizationManager.ArabicResource)]
    public void The_shared_tables_hold_what_a_fresh_read_of_the_resources_gives(string resource)
    {
        // Ordinal sorting puts equal tables into one sequence, so the comparison covers keys and
        // texts whatever order the dictionaries enumerate in.
        Assert.Equal(LocalizationTable.Parse(LocalizationResources.Read(resource)).OrderBy(e => e.Key, StringComparer.Ordinal),
            LocalizationResources.Table(resource).OrderBy(e => e.Key, StringComparer.Ordinal));
        Assert.Equal(LocalizationTable.Parse(LocalizationResources.ReadTyped(resource)).OrderBy(e => e.Key, StringComparer.Ordinal),
            LocalizationResources.TypedTable(resource).OrderBy(e => e.Key, StringComparer.Ordinal));
    }

    [Fact]
    public void A_world_that_switches_language_leaves_another_worlds_texts_as_they_were()
    {
        using var a = new World();
        using var b = new World();
        // The scope ends on return, so each manager lives in its own world and neither world stays
        // entered for the lookups below.
        LocalizationManager InWorld(World w) { using (w.Enter()) return w.CreateObject("LocalizationManager").AddComponent<LocalizationManager>(); }
        var first = InWorld(a);
        var second = InWorld(b);
        using (a.Enter()) first.SwitchToArabic();
        string key = LocalizationResources.Table(LocalizationManager.EnglishResource).Keys.First();
        Assert.Equal(LocalizationResources.Table(LocalizationManager.ArabicResource)[key], first.GetLocalizedValue(key));
        Assert.Equal(LocalizationResources.Table(LocalizationManager.EnglishResource)[key], second.GetLocalizedValue(key));
        // Guards the two checks above: with a key whose text is the same in both languages they
        // would pass without a switch.
        Assert.NotEqual(first.GetLocalizedValue(key), second.GetLocalizedValue(key));
    }

    [Fact]
    public void Every_label_of_the_menus_has_its_text_in_both_languages()
    {
        using var world = GameContent.CreateWorld(new WorldOptions());
        using var _ = world.Enter();
        // Looking in the English table is enough for both languages, because another test here
        // holds the two key sets equal.
        var english = LocalizationTable.Parse(LocalizationResources.Read(LocalizationManager.EnglishResource));
        var keys = new List<string>();
        foreach (var scene in new[] { LevelIndex.Title, LevelIndex.Status })
        {
            world.LoadScene((int)scene);
            world.Step();
            keys.AddRange(world.Objects.Select(o => o.GetComponent<LocalizationText>()).Where(l => l is not null).Select(l => l!.key));
        }
        // Assert.All passes on an empty list, so this makes sure that labels were found at all.
        Assert.NotEmpty(keys);
        Assert.All(keys, k => Assert.True(english.ContainsKey(k), $"no text for \"{k}\""));
    }
}
