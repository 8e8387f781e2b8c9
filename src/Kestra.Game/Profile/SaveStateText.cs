using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using SaveState = Kestra.Game.Profile.K_GoogleCloud.SaveState;

namespace Kestra.Game.Profile;

/// <summary>
/// The profile as text: one JSON object with no white space. Lists, vectors and the campaign travel as strings
/// inside it. Every number is written and read in the invariant culture whatever the device's culture is.
/// </summary>
public static class SaveStateText
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The profile as one JSON text, keys in the order older readers expect, then the added keys.</summary>
    public static string Serialize(SaveState state)
    {
        var json = new JsonObjectWriter(640);
        Write(json, state);
        return json.Written.ToString();
    }

    /// <summary>Writes the text of <see cref="Serialize"/> into <paramref name="json"/>, started anew.</summary>
    internal static void Write(JsonObjectWriter json, SaveState state)
    {
        json.Start();
        // Indexed: a foreach over the list's interface would make an enumerator per save.
        var fields = SaveStateFields.All;
        for (int i = 0; i < fields.Count; i++) fields[i].Write(json, state);
        json.Close();
    }

    /// <summary>
    /// Reads a profile text into a new record. Absent numbers read as 0 and absent texts as "". On failure
    /// <paramref name="state"/> is null and <paramref name="error"/> says why; no partly read record escapes.
    /// </summary>
    public static bool TryDeserialize(string text, [NotNullWhen(true)] out SaveState? state, out string error)
    {
        state = null;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the text is not a JSON object";
                return false;
            }
            state = Read(root);
            error = "";
            return true;
        }
        // InvalidOperationException: an escaped text that is not valid UTF-16 (a lone surrogate).
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
    }

    static SaveState Read(JsonElement root)
    {
        var state = new SaveState();
        foreach (var field in SaveStateFields.All)
            field.Read(root, state);
        return state;
    }

    /// <summary>The ids joined by ","; "" for none.</summary>
    public static string SerializeItemList(List<int>? items) => Packed(items, AppendItemList);

    internal static void AppendItemList(StringBuilder text, List<int>? items) =>
        AppendJoined(text, items, ',', static (text, id) => AppendWhole(text, id));

    /// <summary>The ids of a text written by <see cref="SerializeItemList"/>; "" gives an empty list.</summary>
    public static List<int> DeserializeItemString(string text) =>
        text.Length == 0 ? [] : [.. text.Split(',').Select(ParseWholeNumber)];

    /// <summary>"x,y,z".</summary>
    public static string SerializeVector3(Vector3 v) => Packed(v, AppendVector3);

    internal static void AppendVector3(StringBuilder text, Vector3 v)
    {
        AppendFloat(text, v.X);
        AppendFloat(text.Append(','), v.Y);
        AppendFloat(text.Append(','), v.Z);
    }

    /// <summary>The vector of an "x,y,z" text; "" gives (0, 0, 0).</summary>
    public static Vector3 DeserializeVector3(string text)
    {
        if (text.Length == 0) return Vector3.Zero;
        var parts = SplitAtLeast(text, ',', 3);
        return new Vector3(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]));
    }

    /// <summary>"x,y,z,w".</summary>
    public static string SerializeVector4(Vector4 v) => Packed(v, AppendVector4);

    static void AppendVector4(StringBuilder text, Vector4 v)
    {
        AppendVector3(text, new Vector3(v.X, v.Y, v.Z));
        AppendFloat(text.Append(','), v.W);
    }

    /// <summary>The vector of an "x,y,z,w" text.</summary>
    public static Vector4 DeserializeVector4(string text)
    {
        var parts = SplitAtLeast(text, ',', 4);
        return new Vector4(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]), ParseFloat(parts[3]));
    }

    /// <summary>The rows as "x,y,z,w" joined by ";"; "" for none.</summary>
    public static string SerializeChallengeStats(List<Vector4>? rows) => Packed(rows, AppendChallengeStats);

    internal static void AppendChallengeStats(StringBuilder text, List<Vector4>? rows) =>
        AppendJoined(text, rows, ';', static (text, row) => AppendVector4(text, row));

    static void AppendJoined<T>(StringBuilder text, List<T>? items, char separator, Action<StringBuilder, T> append)
    {
        if (items is null) return;
        for (int i = 0; i < items.Count; i++)
        {
            if (i > 0) text.Append(separator);
            append(text, items[i]);
        }
    }

    /// <summary>The rows of a text written by <see cref="SerializeChallengeStats"/>; "" gives an empty list.</summary>
    public static List<Vector4> DeserializeChallengeStats(string text) =>
        text.Length == 0 ? [] : [.. text.Split(';').Select(DeserializeVector4)];

    /// <summary>Secret flag ("1" or "0"), defeated, shown, then the campaign's enemy ids, joined by ",".</summary>
    public static string SerializeCampaignProgress(SaveState state) => Packed(state, AppendCampaignProgress);

    internal static void AppendCampaignProgress(StringBuilder text, SaveState state)
    {
        text.Append(state.CampaignSecret ? '1' : '0');
        AppendWhole(text.Append(','), state.CampaignDefeated);
        AppendWhole(text.Append(','), state.CampaignShown);
        foreach (int enemy in state.CampaignEnemies) AppendWhole(text.Append(','), enemy);
    }

    static string Packed<T>(T value, Action<StringBuilder, T> append)
    {
        var text = new StringBuilder();
        append(text, value);
        return text.ToString();
    }

    /// <summary>Sets the campaign fields from a text written by <see cref="SerializeCampaignProgress"/>; "" leaves them as they are.</summary>
    public static void DeserializeCampaignProgress(string text, SaveState state)
    {
        if (text.Length == 0) return;
        var fields = SplitAtLeast(text, ',', 3);
        state.CampaignSecret = fields[0] == "1";
        state.CampaignDefeated = ParseWholeNumber(fields[1]);
        state.CampaignShown = ParseWholeNumber(fields[2]);
        int enemies = Math.Min(fields.Length - 3, state.CampaignEnemies.Length);
        for (int i = 0; i < enemies; i++) state.CampaignEnemies[i] = ParseWholeNumber(fields[3 + i]);
    }

    /// <summary>A float inside a stored text: invariant culture, general format, at most 7 significant digits.</summary>
    internal static string FormatFloat(float value) => value.ToString("G7", Invariant);

    // Numbers are formatted on the stack and appended: a formatting handler would box them where its code is not optimised.
    static void AppendFloat(StringBuilder text, float value)
    {
        Span<char> digits = stackalloc char[32];
        text.Append(digits[..Formatted(value.TryFormat(digits, out int written, "G7", Invariant), written)]);
    }

    internal static void AppendWhole(StringBuilder text, int value, string? format = null)
    {
        Span<char> digits = stackalloc char[16];
        text.Append(digits[..Formatted(value.TryFormat(digits, out int written, format, Invariant), written)]);
    }

    static int Formatted(bool done, int written) => done ? written : throw new FormatException("a number did not format");

    /// <summary>
    /// A JSON number as a plain decimal (no exponent) that reads back to the same double. A value that JSON
    /// cannot hold is stored as the nearest one it can, so one bad field never makes the whole file unreadable.
    /// </summary>
    internal static string FormatNumber(double value) => Packed(value, AppendNumber);

    /// <summary>Appends <see cref="FormatNumber"/>'s text; building a text only for the rare number with an exponent.</summary>
    internal static void AppendNumber(StringBuilder text, double value)
    {
        if (double.IsNaN(value)) { text.Append('0'); return; }
        value = Math.Clamp(value, double.MinValue, double.MaxValue);
        // "R" of a double takes at most 24 characters.
        Span<char> digits = stackalloc char[32];
        var plain = digits[..Formatted(value.TryFormat(digits, out int written, "R", Invariant), written)];
        int e = plain.IndexOf('E');
        if (e < 0) text.Append(plain);
        else text.Append(ExpandExponent(plain[..e].ToString(), int.Parse(plain[(e + 1)..], NumberStyles.AllowLeadingSign, Invariant)));
    }

    static string ExpandExponent(string mantissa, int exponent)
    {
        bool negative = mantissa.StartsWith('-');
        string unsigned = negative ? mantissa[1..] : mantissa;
        int point = unsigned.IndexOf('.');
        string digits = point < 0 ? unsigned : unsigned.Remove(point, 1);
        int pointAt = (point < 0 ? unsigned.Length : point) + exponent;
        string plain = pointAt <= 0 ? "0." + new string('0', -pointAt) + digits
            : pointAt >= digits.Length ? digits + new string('0', pointAt - digits.Length)
            : digits[..pointAt] + "." + digits[pointAt..];
        return negative ? "-" + plain : plain;
    }

    internal static double GetSafeNumber(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null) return 0;
        if (value.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{key}\" is not a number");
        // Past the range of a double the parse gives an infinity; keep the largest finite value instead.
        double number = double.Parse(value.GetRawText(), NumberStyles.Float, Invariant);
        return Math.Clamp(number, double.MinValue, double.MaxValue);
    }

    /// <summary>The number truncated toward zero and held to the range of a whole-number field.</summary>
    internal static int GetSafeWholeNumber(JsonElement root, string key) =>
        (int)Math.Clamp(Math.Truncate(GetSafeNumber(root, key)), int.MinValue, int.MaxValue);

    internal static string GetSafeString(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null) return "";
        if (value.ValueKind != JsonValueKind.String) throw new FormatException($"\"{key}\" is not a text");
        return value.GetString()!;
    }

    internal static List<int> EnemiesOf(List<Vector4> rows)
    {
        var enemies = new List<int>();
        foreach (var row in rows)
        {
            int id = (int)Math.Clamp(Math.Round((double)row.X, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
            if (!enemies.Contains(id)) enemies.Add(id);
        }
        return enemies;
    }

    static string[] SplitAtLeast(string text, char separator, int count)
    {
        var parts = text.Split(separator);
        if (parts.Length < count) throw new FormatException($"\"{text}\" has fewer than {count} parts");
        return parts;
    }

    static float ParseFloat(string text) =>
        float.TryParse(text, NumberStyles.Float, Invariant, out float value)
            ? value
            : throw new FormatException($"\"{text}\" is not a number");

    /// <summary>A whole number held to the range of an int, so an oversized stored value cannot overflow.</summary>
    static int ParseWholeNumber(string text) =>
        BigInteger.TryParse(text, NumberStyles.Integer, Invariant, out var value)
            ? (int)BigInteger.Clamp(value, int.MinValue, int.MaxValue)
            : throw new FormatException($"\"{text}\" is not a whole number");
}
