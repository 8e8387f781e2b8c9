using Kestra.Engine;
using SaveState = Kestra.Game.K_GoogleCloud.SaveState;

namespace Kestra.Game;

/// <summary>
/// The profile file "save.dat" in the data folder: the profile text inside a one-string binary serialization
/// stream. A file that cannot be read is moved aside, never overwritten, so the player's data can be recovered.
/// </summary>
public static class SaveStateFile
{
    public const string FileName = "/save.dat";
    public const string DamagedSuffix = ".bad";

    public static string PathIn(string dataFolder) => dataFolder + FileName;

    /// <summary>
    /// Reads the profile of <paramref name="dataFolder"/>. <c>Loaded</c> is true only when a whole profile was
    /// read from the file; otherwise <c>State</c> is a new default profile.
    /// </summary>
    public static (SaveState State, bool Loaded) Load(string dataFolder)
    {
        string path = PathIn(dataFolder);
        Log.Info("Trying to load from " + path);

        byte[]? bytes;
        try { bytes = SafeFile.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Damaged(path, e.Message);
        }
        if (bytes is null) return (new SaveState(), false);

        if (!NrbfText.TryRead(bytes, out string text, out string error)) return Damaged(path, error);
        if (!SaveStateText.TryDeserialize(text, out var state, out error)) return Damaged(path, "the profile text does not read: " + error);
        return (state, true);
    }

    /// <summary>Writes the profile to <paramref name="dataFolder"/> in one step; false (and logged) when it cannot.</summary>
    public static bool Save(string dataFolder, SaveState state) =>
        SafeFile.WriteAllBytes(PathIn(dataFolder), NrbfText.Write(SaveStateText.Serialize(state)));

    static (SaveState, bool) Damaged(string path, string reason)
    {
        string kept = SafeFile.KeepAside(path, DamagedSuffix) ? $"it is kept as {path + DamagedSuffix}" : "it could not be kept aside";
        Log.Error($"The profile file {path} cannot be read ({reason}); {kept} and a new profile is used.");
        return (new SaveState(), false);
    }
}
