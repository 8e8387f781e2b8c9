/*
 * Gives code access to its world's game, network and save managers, and turns small lists and maps
 * into text and back. A manager accessor goes through Read, which fills the world's registry when
 * it is empty; Forget empties it, so the next read looks the objects up again. The codecs share no
 * state with the registry. They write the entry count first and end each field with a separator,
 * and the readers trust that count rather than the number of fields.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kestra.Game.Generic;
using Kestra.Game.Profile;

namespace Kestra.Game.Managers;

/// <summary>
/// The registry of the three persistent managers. Each world fills it once, on first use, finding the manager
/// objects by name or making them.
/// </summary>
public static class Grid
{
    public const string GameManagerObjectName = "__GameManager";
    public const string NetworkManagerObjectName = "__NetworkManager";
    public const string SaveStateManagerObjectName = "__GoogleCloudManager";

    // The three managers of a world, found together once; the accessors are on every hot path.
    sealed class Managers
    {
        public K_GameManager GameManager = null!;
        public K_NetworkManager NetworkManager = null!;
        public K_GoogleCloud SaveStateManager = null!;
    }

    static readonly WorldLocal<Managers?> _managers = new();

    public static K_GameManager GameManager => Read().GameManager;
    public static K_NetworkManager NetworkManager => Read().NetworkManager;
    public static K_GoogleCloud SaveStateManager => Read().SaveStateManager;

    static Managers Read()
    {
        GlobalReads.Note(GlobalReads.Accessor.Grid);
        return _managers.Value ?? Fill();
    }

    static Managers Fill()
    {
        var managers = new Managers();
        // Stored before the managers are looked up, so a read of Grid made while one of them is
        // being created gets this same object instead of starting a second fill. Such a read can
        // still see null for a manager assigned further down.
        _managers.Value = managers;
        managers.GameManager = FindOrMake<K_GameManager>(GameManagerObjectName)!;
        managers.NetworkManager = FindOrMake<K_NetworkManager>(NetworkManagerObjectName)!;
        managers.SaveStateManager = FindOrMake<K_GoogleCloud>(SaveStateManagerObjectName)!;
        return managers;
    }

    /// <summary>Empties this world's registry, to be filled again on the next read (the bootstrap scene, replacing early managers).</summary>
    internal static void Forget() => _managers.Value = null;

    /// <summary>
    /// Makes an object only when none has the name. One that is found is just asked for its
    /// component, so it must already carry it; otherwise the result is null.
    /// </summary>
    static T? FindOrMake<T>(string name) where T : Component, new()
    {
        var obj = SceneObject.Find(name);
        return obj is not null ? obj.GetComponent<T>() : new SceneObject(name).AddComponent<T>();
    }

    public static SceneObject? SafeFind(string name) => SceneObject.Find(name);

    public static Component? SafeComponent(SceneObject? obj, string typeName) => obj?.GetComponent(typeName);

    /// <summary>
    /// Logs and returns to the caller; execution pauses only under an attached debugger.
    /// </summary>
    public static void BigProblem(string error)
    {
        Log.Error(error);
        if (Debugger.IsAttached) Debugger.Break();
    }

    // ---- small text codecs ----

    public static string IntListToString(List<int> list) => JoinList(list.Select(v => v.ToString(CultureInfo.InvariantCulture)), list.Count);
    public static string StringListToString(List<string> list) => JoinList(list, list.Count);

    /// <summary>
    /// Writes the count, then key and value in turn: a=1, b=2 gives "2~a~1~b~2~". Keys are not
    /// escaped, so they must not contain '~'.
    /// </summary>
    public static string IntDictionaryToString(Dictionary<string, int> map)
    {
        var sb = new StringBuilder().Append(map.Count.ToString(CultureInfo.InvariantCulture)).Append('~');
        foreach (var (k, v) in map) sb.Append(k).Append('~').Append(v.ToString(CultureInfo.InvariantCulture)).Append('~');
        return sb.ToString();
    }

    /// <summary>
    /// Separates with '|' instead of '~', so a value may itself be a list encoded by the methods
    /// above. Neither keys nor values may contain '|'.
    /// </summary>
    public static string StringDictionaryToString(Dictionary<string, string> map)
    {
        var sb = new StringBuilder().Append(map.Count.ToString(CultureInfo.InvariantCulture)).Append('|');
        foreach (var (k, v) in map) sb.Append(k).Append('|').Append(v).Append('|');
        return sb.ToString();
    }

    /// <summary>
    /// Null means the text has no '~'; an empty list is "0~" and comes back empty. "2~5~7~" splits
    /// into "2", "5", "7" and a last empty field, which the count keeps from being read. A field
    /// that is not a number throws.
    /// </summary>
    public static List<int>? StringToIntList(string text)
    {
        if (!text.Contains('~')) return null;
        var f = text.Split('~');
        int n = int.Parse(f[0], CultureInfo.InvariantCulture);
        var list = new List<int>(n);
        for (int i = 1; i <= n; i++) list.Add(int.Parse(f[i], CultureInfo.InvariantCulture));
        return list;
    }

    public static List<string>? StringToStringList(string text)
    {
        if (!text.Contains('~')) return null;
        var f = text.Split('~');
        int n = int.Parse(f[0], CultureInfo.InvariantCulture);
        var list = new List<string>(n);
        for (int i = 1; i <= n; i++) list.Add(f[i]);
        return list;
    }

    /// <summary>
    /// Pair i sits at fields 1 + 2i and 2 + 2i, so the second pair is read from fields 3 and 4. A
    /// repeated key throws, because Add does not overwrite.
    /// </summary>
    public static Dictionary<string, int>? StringToIntDictionary(string text)
    {
        if (!text.Contains('~')) return null;
        var f = text.Split('~');
        int n = int.Parse(f[0], CultureInfo.InvariantCulture);
        var map = new Dictionary<string, int>();
        for (int i = 0; i < n; i++) map.Add(f[1 + 2 * i], int.Parse(f[2 + 2 * i], CultureInfo.InvariantCulture));
        return map;
    }

    public static Dictionary<string, string>? StringToStringDictionary(string text)
    {
        if (!text.Contains('|')) return null;
        var f = text.Split('|');
        int n = int.Parse(f[0], CultureInfo.InvariantCulture);
        var map = new Dictionary<string, string>();
        for (int i = 0; i < n; i++) map.Add(f[1 + 2 * i], f[2 + 2 * i]);
        return map;
    }

    /// <summary>
    /// Takes the count separately so that the sequence is walked only once; it must equal the
    /// number of values, since the readers rely on it.
    /// </summary>
    static string JoinList(IEnumerable<string> values, int count)
    {
        var sb = new StringBuilder().Append(count.ToString(CultureInfo.InvariantCulture)).Append('~');
        foreach (var v in values) sb.Append(v).Append('~');
        return sb.ToString();
    }
}
