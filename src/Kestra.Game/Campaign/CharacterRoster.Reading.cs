/*
 * Turns the JSON text of the item list and the character roster into plain records, refusing
 * whatever lacks the exact shape. ReadFile parses the text and hands its root to ReadItemFile or
 * ReadRosterFile, which wrap it in a Fields; that checks the keys up front, converts values by key
 * and calls ReadItem or ReadCharacter for list entries. A path such as $.Items[3].Price travels
 * down with the elements, so that a ContentProblem can say where it arose. Only shape and kind are
 * judged here: whether names resolve, ids repeat or stats lie in range is left to Build.
 */
using System.Text.Json;
using Kestra.Game.Catalogue;
using Kestra.Game.Player;

namespace Kestra.Game.Campaign;

/// <summary>
/// The two content files read strictly by hand over the parsed document: every key the records name, no other, each
/// once, of its kind. The serializer did the same, but its first use in a process cost more than the rest of the
/// first scene load together.
/// </summary>
public sealed partial class CharacterRoster
{
    static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Its length also sizes the tables ByCategory makes, which are indexed by the enum's value: a
    /// gap in the category numbers would index past their end.
    /// </summary>
    static readonly string[] CategoryNames = Enum.GetNames(typeof(ItemCategory));

    /// <summary>The file's root, or a <see cref="FormatException"/> naming the file and what is wrong.</summary>
    static T ReadFile<T>(string json, string file, Func<JsonElement, T> read)
    {
        try
        {
            // The document is disposed on return, so the read callback must copy out what it
            // needs; a JsonElement kept in the result would throw when used later.
            using var document = JsonDocument.Parse(json, ReadOptions);
            // Catches a file holding just the literal null; a text with nothing in it already
            // fails in Parse as a JsonException.
            if (document.RootElement.ValueKind == JsonValueKind.Null) throw new FormatException($"{file}: the file is empty.");
            return read(document.RootElement);
        }
        catch (JsonException ex) { throw new FormatException($"{file}: {ex.Message}", ex); }
        catch (ContentProblem ex) { throw new FormatException($"{file}: {ex.Message}", ex); }
    }

    static ItemFile ReadItemFile(JsonElement root)
    {
        var f = new Fields(root, "$", "Items");
        return new ItemFile(f.List("Items", ReadItem));
    }

    static ItemRecord ReadItem(JsonElement e, string path)
    {
        // The spelling 'DisplayName_Aarbic' is the file's own key and fills the record's
        // DisplayName_Arabic. Unknown and missing keys both throw, so a key renamed here must be
        // renamed in each item of the file too.
        var f = new Fields(e, path, "ItemID", "DisplayName", "DisplayName_Aarbic", "ResourceName", "Description", "Category", "Icon", "Price",
            "HairOffset", "UnlockedByDefault", "DropChance");
        return new ItemRecord(f.Whole("ItemID"), f.Text("DisplayName"), f.Text("DisplayName_Aarbic"), f.Text("ResourceName"), f.Text("Description"),
            f.Category("Category"), f.Text("Icon"), f.Whole("Price"), f.Fractions("HairOffset"), f.Flag("UnlockedByDefault"), f.Fraction("DropChance"));
    }

    static RosterFile ReadRosterFile(JsonElement root)
    {
        var f = new Fields(root, "$", "SingleMatchCharacter", "PossibleEnemies", "FinalEnemy", "Genzo", "Characters");
        // These stay plain asset names; Build looks them up through Links.ByAsset.
        return new RosterFile(f.Texts("SingleMatchCharacter"), f.Texts("PossibleEnemies"), f.Text("FinalEnemy"), f.Text("Genzo"),
            f.List("Characters", ReadCharacter));
    }

    static CharacterRecord ReadCharacter(JsonElement e, string path)
    {
        var f = new Fields(e, path, "AssetName", "Id", "Name", "ArabicName", "Bio", "DES", "EasyDifficulty", "MediumDifficulty", "HardDifficulty",
            "Hair", "HairColor", "Shirt", "Shorts", "Shoes", "Skin", "Socks", "Headgear", "Prop1", "Prop2", "Prop3", "Drops");
        // Arguments go by position and many neighbours are strings, so a swapped pair would
        // compile and put, say, a shirt's name in the shorts slot.
        return new CharacterRecord(f.Text("AssetName"), f.Whole("Id"), f.Text("Name"), f.Text("ArabicName"), f.Text("Bio"), f.Text("DES"),
            f.Stats("EasyDifficulty"), f.Stats("MediumDifficulty"), f.Stats("HardDifficulty"),
            f.Text("Hair"), f.Text("HairColor"), f.Text("Shirt"), f.Text("Shorts"), f.Text("Shoes"), f.Text("Skin"), f.Text("Socks"),
            f.TextOrNull("Headgear"), f.TextOrNull("Prop1"), f.TextOrNull("Prop2"), f.TextOrNull("Prop3"), f.Texts("Drops"));
    }

    /// <summary>
    /// Carries the place within the file but not the file's name, which ReadFile adds when it
    /// rethrows this as a FormatException.
    /// </summary>
    sealed class ContentProblem(string path, string problem) : Exception($"{path}: {problem}");

    /// <summary>One object of a file: its keys checked against those its record has, its values read by kind.</summary>
    readonly struct Fields
    {
        readonly string[] _keys;
        // By the index of the key: no generic table over the document's own element type, which only the JIT could make.
        readonly JsonElement[] _values;
        readonly string _path;

        /// <summary>
        /// Names are matched exactly, case included. Once this returns, each listed key has a
        /// value, so the readers below need to check kinds only.
        /// </summary>
        public Fields(JsonElement e, string path, params string[] keys)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new ContentProblem(path, $"an object is needed, not {Kind(e)}");
            _path = path;
            _keys = keys;
            _values = new JsonElement[keys.Length];
            var given = new bool[keys.Length];
            foreach (var p in e.EnumerateObject())
            {
                int i = Array.IndexOf(keys, p.Name);
                if (i < 0) throw new ContentProblem(path, $"the key '{p.Name}' is not one this record has");
                if (given[i]) throw new ContentProblem(path, $"the key '{p.Name}' is given twice");
                given[i] = true;
                _values[i] = p.Value;
            }
            // Without this pass a missing key would leave a default JsonElement, which fails later
            // with an error that names no key.
            for (int i = 0; i < keys.Length; i++)
                if (!given[i]) throw new ContentProblem(path, $"the key '{keys[i]}' is missing");
        }

        /// <summary>
        /// The key must be among those given to the constructor; otherwise IndexOf yields -1 and
        /// the array access throws.
        /// </summary>
        JsonElement this[string key] => _values[Array.IndexOf(_keys, key)];

        string At(string key) => _path + "." + key;

        public string Text(string key) => Text(this[key], At(key));
        /// <summary>
        /// Null is accepted as a value, but the key itself must still be present.
        /// </summary>
        public string? TextOrNull(string key) => this[key].ValueKind == JsonValueKind.Null ? null : Text(key);
        public int Whole(string key) => Whole(this[key], At(key));
        public float Fraction(string key) => Fraction(this[key], At(key));

        public bool Flag(string key) => this[key].ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ContentProblem(At(key), $"true or false is needed, not {Kind(this[key])}"),
        };

        /// <summary>A category by its name (in any case, as the designers' tools write them); never by number.</summary>
        public ItemCategory Category(string key)
        {
            string name = Text(key);
            // An exact match wins; only then is case ignored, so "haircut" finds Haircut.
            string? found = Array.Find(CategoryNames, n => n == name) ?? Array.Find(CategoryNames, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
            // Parses the name that was found, not the file's text, because Enum.Parse would also
            // accept a number such as "2".
            return found is not null ? (ItemCategory)Enum.Parse(typeof(ItemCategory), found)
                : throw new ContentProblem(At(key), $"'{name}' is no category ({string.Join(", ", CategoryNames)})");
        }

        /// <summary>Stat points; a stat left out is 0.</summary>
        public DifficultySetting Stats(string key)
        {
            var e = this[key];
            string path = At(key);
            if (e.ValueKind != JsonValueKind.Object) throw new ContentProblem(path, $"an object is needed, not {Kind(e)}");
            var s = new DifficultySetting();
            // Fields can't serve here, as it demands all its keys while stats may be left out;
            // duplicates are therefore tracked by hand.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                if (!seen.Add(p.Name)) throw new ContentProblem(path, $"the key '{p.Name}' is given twice");
                // Read before the name is judged, so an unknown key holding a text is reported as
                // a wrong kind, not as an unknown key.
                int v = Whole(p.Value, path + "." + p.Name);
                switch (p.Name)
                {
                    case nameof(DifficultySetting.Strength): s.Strength = v; break;
                    case nameof(DifficultySetting.Speed): s.Speed = v; break;
                    case nameof(DifficultySetting.Precision): s.Precision = v; break;
                    case nameof(DifficultySetting.Stamina): s.Stamina = v; break;
                    default: throw new ContentProblem(path, $"the key '{p.Name}' is not one this record has");
                }
            }
            return s;
        }

        public List<T> List<T>(string key, Func<JsonElement, string, T> read) where T : class
        {
            var (e, path) = ListAt(key);
            var list = new List<T>(e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray()) list.Add(read(item, $"{path}[{i++}]"));
            return list;
        }

        public string[] Texts(string key) => Each(key, Text);
        /// <summary>
        /// Any length passes, even an empty list; CheckItems is what demands three numbers for
        /// HairOffset.
        /// </summary>
        public float[] Fractions(string key) => Each(key, Fraction);

        T[] Each<T>(string key, Func<JsonElement, string, T> read)
        {
            var (e, path) = ListAt(key);
            var values = new T[e.GetArrayLength()];
            int i = 0;
            foreach (var item in e.EnumerateArray()) { values[i] = read(item, $"{path}[{i}]"); i++; }
            return values;
        }

        (JsonElement Element, string Path) ListAt(string key)
        {
            var e = this[key];
            string path = At(key);
            return e.ValueKind == JsonValueKind.Array ? (e, path) : throw new ContentProblem(path, $"a list is needed, not {Kind(e)}");
        }

        public static string Text(JsonElement e, string path) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new ContentProblem(path, $"a text is needed, not {Kind(e)}");

        /// <summary>
        /// The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        /// false for 2.5 and for 3000000000, which overflows an int, so both are refused.
        /// </summary>
        public static int Whole(JsonElement e, string path) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw new ContentProblem(path, $"a whole number is needed, not {Kind(e)}");

        /// <summary>
        /// A number beyond a float's range, such as 1e39, can parse as infinity; IsFinite turns it
        /// away.
        /// </summary>
        public static float Fraction(JsonElement e, string path) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) && float.IsFinite(v) ? v : throw new ContentProblem(path, $"a number is needed, not {Kind(e)}");

        /// <summary>
        /// Numbers and booleans are quoted as written in the file, while objects and lists are only
        /// named, which keeps the message short.
        /// </summary>
        static string Kind(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Null => "null",
            JsonValueKind.String => $"the text \"{e.GetString()}\"",
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            _ => e.GetRawText(),
        };
    }
}
