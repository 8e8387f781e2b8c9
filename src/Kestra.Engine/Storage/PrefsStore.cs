using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestra.Engine;

/// <summary>
/// The preference store of one world: whole numbers, fractions and texts under text keys, kept in "prefs.json" in
/// the data folder. A key holds one value; reading it as another kind converts as the game expects (a whole-number
/// read of a fraction gives 1 when it is above 0, else 0; a fraction read of a whole number gives its value).
/// Changes are written whole at the end of the frame in which they were made; a damaged file is set aside and the
/// previous good copy read in its place.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    readonly World _world;
    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    bool _loaded;
    bool _dirty;

    enum Kind : byte { Int, Float, Text }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    internal PrefsStore(World world) => _world = world;

    // Kept: the world's data path is fixed once made, and a write makes a missing folder itself.
    string FilePath => _filePath ??= Path.Combine(_world.DataPath, FileName);
    string? _filePath;

    public bool HasKey(string key) { EnsureLoaded(); return _values.ContainsKey(key); }

    public int GetInt(string key, int fallback = 0)
    {
        EnsureLoaded();
        if (!_values.TryGetValue(key, out var e)) return fallback;
        return e.Kind switch { Kind.Int => e.Int, Kind.Float => e.Float > 0 ? 1 : 0, _ => fallback };
    }

    public float GetFloat(string key, float fallback = 0)
    {
        EnsureLoaded();
        if (!_values.TryGetValue(key, out var e)) return fallback;
        return e.Kind switch { Kind.Float => e.Float, Kind.Int => e.Int, _ => fallback };
    }

    public string GetString(string key, string fallback = "")
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : fallback;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { Log.Error($"Preference '{key}' not written: {value} is not a number."); return; }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    public void DeleteKey(string key) { if (Held()) return; EnsureLoaded(); if (_values.Remove(key)) Changed(); }
    public void DeleteAll() { if (Held()) return; EnsureLoaded(); _values.Clear(); Changed(); }

    /// <summary>Writes pending changes now.</summary>
    public void Save() { if (Held()) return; EnsureLoaded(); _dirty = true; FlushIfDirty(now: true); }

    // A change from a scene built ahead would be seen by the scene up now: that build is given up and changes nothing.
    bool Held() => _world.GiveUpIfStaging();

    void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Held()) return;
        EnsureLoaded();
        _values[key] = e;
        Changed();
    }

    // The world's end of frame flushes the store only when told it changed: a frame without reads the world's flag alone.
    void Changed()
    {
        _dirty = true;
        _world._work |= FrameWork.Prefs;
    }

    // The tree writes itself: the serializer would build its reflection caches first, at start-up where that costs most.
    static readonly JsonWriterOptions WriteOptions = new() { Indented = true };
    static readonly JsonEncodedText IntKey = JsonEncodedText.Encode("int");
    static readonly JsonEncodedText FloatKey = JsonEncodedText.Encode("float");
    static readonly JsonEncodedText TextKey = JsonEncodedText.Encode("text");

    // Changes come in many frames of a session: each write reuses the last one's room.
    readonly KeptJsonWriter _kept = new(1024, WriteOptions);

    /// <summary>Larger than any preferences file the game writes; a bigger one is taken as damaged.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Writes the changes, off the frame where the world writes in the background unless <paramref name="now"/>.</summary>
    internal void FlushIfDirty(bool now = false)
    {
        if (!_dirty) return;
        _dirty = false;
        // The text a JsonObject of the entries would write, written straight into the kept buffer.
        var json = _kept.Begin();
        json.WriteStartObject();
        foreach (var (key, e) in _values)
        {
            json.WriteStartObject(key);
            switch (e.Kind)
            {
                case Kind.Int: json.WriteNumber(IntKey, e.Int); break;
                case Kind.Float: json.WriteNumber(FloatKey, e.Float); break;
                default: json.WriteString(TextKey, e.Text); break;
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        // A write that fails is kept by the world's retries, which try again later and log it once.
        var bytes = _kept.End().Span;
        using var _ = _world.Enter();
        if (now) SafeFile.WriteAllBytes(FilePath, bytes);
        else SafeFile.WriteLater(FilePath, bytes);
    }

    void EnsureLoaded()
    {
        if (_loaded) return;
        // A first read from a scene built ahead would read the file before the scene's load, and the line of a damaged
        // file would be held back and then lost: that build is given up and reads nothing, the load reads the file.
        if (_world.GiveUpIfStaging()) return;
        _loaded = true;
        using var _ = _world.Enter();
        var loaded = SafeFile.Load<Dictionary<string, Entry>>(FilePath, "The preferences file", "defaults are used", MaxFileBytes, Parse);
        if (loaded.Value is { } values)
            foreach (var (key, e) in values) _values[key] = e;
    }

    static bool Parse(byte[] bytes, out Dictionary<string, Entry> values, out string error)
    {
        values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            var root = JsonNode.Parse(bytes) as JsonObject ?? throw new FormatException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o || o.Count != 1) throw new FormatException($"bad entry '{key}'");
                var (kind, value) = o.First();
                values[key] = kind switch
                {
                    "int" => new Entry(Kind.Int, value!.GetValue<int>(), 0, null),
                    "float" => new Entry(Kind.Float, 0, Finite(value!.GetValue<float>()), null),
                    "text" => new Entry(Kind.Text, 0, 0, value!.GetValue<string>()),
                    _ => throw new FormatException($"bad entry '{key}'"),
                };
            }
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or NullReferenceException)
        {
            error = ex.Message;
            return false;
        }
    }

    static float Finite(float f) => float.IsFinite(f) ? f : throw new FormatException(f.ToString(CultureInfo.InvariantCulture));
}
