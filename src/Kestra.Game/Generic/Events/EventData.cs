using System.Numerics;

namespace Kestra.Game.Generic.Events;

/// <summary>
/// The payload of a bus event: one default slot per value type, and keyed values per type that share one key set
/// (a key may stand in only one map).
/// </summary>
public class EventData
{
    public const string DuplicateKeyMessage = "Key already exists. You cannot have multiple value assigned to a single key. Try using AddSerializable.";

    int? _defaultInt;
    string _defaultString = "";
    float? _defaultFloat;
    double? _defaultDouble;
    bool? _defaultBool;
    Vector3? _defaultVector3;
    object? _genericObject;
    object? _defaultSerializable;

    // The maps sit apart and are made on their first entry: most payloads carry only a default slot, and a bus event
    // is sent many times a second, so a plain payload stays small.
    sealed class Keyed
    {
        public Dictionary<string, int>? Ints;
        public Dictionary<string, string>? Strings;
        public Dictionary<string, float>? Floats;
        public Dictionary<string, double>? Doubles;
        public Dictionary<string, bool>? Bools;
        public Dictionary<string, Vector3>? Vector3s;
        public Dictionary<string, object?>? Serializables;
        public readonly List<string> Keys = [];
    }

    Keyed? _keyed;

    /// <summary>The event this payload was last sent with.</summary>
    public GameEvent GameEvent;

    public EventData() => init();
    public EventData(int value) { init(); _defaultInt = value; }
    public EventData(float value) { init(); _defaultFloat = value; }
    public EventData(double value) { init(); _defaultDouble = value; }
    public EventData(bool value) { init(); _defaultBool = value; }
    public EventData(Vector3 value) { init(); _defaultVector3 = value; }
    public EventData(GameEvent gameEvent) { init(); GameEvent = gameEvent; }

    /// <summary>A payload whose default object slot holds <paramref name="value"/>.</summary>
    public EventData(object? value) { init(); _genericObject = value; }

    /// <summary>A payload whose serializable slot holds <paramref name="value"/>.</summary>
    public static EventData WithSerializable(object? value) { var d = new EventData(); d._defaultSerializable = value; return d; }

#pragma warning disable IDE1006 // the initialiser keeps its established lower-case name
    /// <summary>Empties the seven maps and the key list.</summary>
    public void init()
#pragma warning restore IDE1006
    {
        _keyed = null;
    }

    // ---- default slots ----
    public void SetInt(int value) => _defaultInt = value;
    public int GetInt(int fallback) => _defaultInt ?? fallback;
    public void SetString(string value) => _defaultString = value ?? "";
    public string GetString(string fallback) => _defaultString.Length > 0 ? _defaultString : fallback;
    public void SetFloat(float value) => _defaultFloat = value;
    public float GetFloat(float fallback) => _defaultFloat ?? fallback;
    public void SetDouble(double value) => _defaultDouble = value;
    public double GetDouble(double fallback) => _defaultDouble ?? fallback;
    public void SetBool(bool value) => _defaultBool = value;
    public bool GetBool(bool fallback) => _defaultBool ?? fallback;
    public Vector3 GetVector3(Vector3 fallback) => _defaultVector3 ?? fallback;
    public void SetSerializable(object? value) => _defaultSerializable = value;
    public object? GetSerializable() => _defaultSerializable;
    public void SetGeneric(object? value) => _genericObject = value;
    public object? GetGeneric() => _genericObject;

    /// <summary>The object slot as a <typeparamref name="T"/>; an object of another type is an invalid cast.</summary>
    public T? GetGenericAs<T>() where T : class => _genericObject is null ? null : (T)_genericObject;

    // ---- keyed values ----
    public void AddInt(string key, int value) => (Claim(key).Ints ??= []).Add(key, value);
    public int GetInt(string key, int fallback) => Find(_keyed?.Ints, key, fallback);
    public void AddString(string key, string value) => (Claim(key).Strings ??= []).Add(key, value);
    public string GetString(string key, string fallback) => Find(_keyed?.Strings, key, fallback);
    public void AddFloat(string key, float value) => (Claim(key).Floats ??= []).Add(key, value);
    public float GetFloat(string key, float fallback) => Find(_keyed?.Floats, key, fallback);
    public void AddDouble(string key, double value) => (Claim(key).Doubles ??= []).Add(key, value);
    public double GetDouble(string key, double fallback) => Find(_keyed?.Doubles, key, fallback);
    public void AddBool(string key, bool value) => (Claim(key).Bools ??= []).Add(key, value);
    public bool GetBool(string key, bool fallback) => Find(_keyed?.Bools, key, fallback);
    public void AddVector3(string key, Vector3 value) => (Claim(key).Vector3s ??= []).Add(key, value);
    public Vector3 GetVector3(string key, Vector3 fallback) => Find(_keyed?.Vector3s, key, fallback);
    public void AddSerializable(string key, object? value) => (Claim(key).Serializables ??= []).Add(key, value);
    public object? GetSerializable(string key) => Find(_keyed?.Serializables, key, null);

    /// <summary>Whether a keyed value of any type stands under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _keyed is not null && _keyed.Keys.Contains(key);

    /// <summary>The number of keyed entries; default slots are not counted.</summary>
    public int Size() => _keyed is not { } k ? 0
        : (k.Ints?.Count ?? 0) + (k.Strings?.Count ?? 0) + (k.Floats?.Count ?? 0) + (k.Doubles?.Count ?? 0)
          + (k.Bools?.Count ?? 0) + (k.Vector3s?.Count ?? 0) + (k.Serializables?.Count ?? 0);

    /// <summary>False when the key is new; a key already used, by any type, is an error.</summary>
    protected bool keyExists(string key) => HasKey(key) ? throw new InvalidOperationException(DuplicateKeyMessage) : false;

    Keyed Claim(string key)
    {
        keyExists(key);
        var keyed = _keyed ??= new Keyed();
        keyed.Keys.Add(key);
        return keyed;
    }

    static T Find<T>(Dictionary<string, T>? map, string key, T fallback) => map is not null && map.TryGetValue(key, out var v) ? v : fallback;
}
