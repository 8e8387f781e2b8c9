/*
 * Forwards each call to the store of the world current at that moment; with none, even a read
 * throws rather than giving its fallback.
 */
namespace Kestra.Engine;

/// <summary>The current world's preference store, the way game code calls it.</summary>
public static class Prefs
{
    static PrefsStore S => (World.Current ?? throw new InvalidOperationException("No world is running on this thread.")).Prefs;

    public static bool HasKey(string key) => S.HasKey(key);
    /// <summary>
    /// A stored fraction of 0.3 reads as 1 and one of -2.5 as 0; a stored text gives the fallback.
    /// </summary>
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0) => S.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>
    /// Marks the store changed first, so the file is written within this call even when no value
    /// changed.
    /// </summary>
    public static void Save() => S.Save();
}
