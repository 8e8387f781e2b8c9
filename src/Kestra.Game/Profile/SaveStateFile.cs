using Kestra.Engine;
using SaveState = Kestra.Game.Profile.K_GoogleCloud.SaveState;

namespace Kestra.Game.Profile;

/// <summary>
/// The profile file "save.dat" in the data folder: the profile text inside a one-string binary serialization
/// stream. It is written whole or not at all, its previous good copy kept beside it; a file that cannot be read is
/// set aside, never overwritten, and the previous good copy is read in its place.
/// </summary>
public static class SaveStateFile
{
    public const string FileName = "/save.dat";

    /// <summary>Far larger than any profile; a bigger file is taken as damaged rather than read into memory.</summary>
    public const int MaxFileBytes = 1 << 20;

    public static string PathIn(string dataFolder) => dataFolder + FileName;

    /// <summary>
    /// Reads the profile of <paramref name="dataFolder"/>. <c>Loaded</c> is true when a whole profile was read, from
    /// the file or from its previous copy; otherwise <c>State</c> is a new default profile.
    /// </summary>
    public static (SaveState State, bool Loaded) Load(string dataFolder)
    {
        string path = PathIn(dataFolder);
        Log.Info("Trying to load from " + path);
        var loaded = SafeFile.Load<SaveState>(path, "The profile file", "a new profile is used", MaxFileBytes, Parse);
        return loaded.Value is { } state ? (state, true) : (new SaveState(), false);
    }

    /// <summary>Writes the profile to <paramref name="dataFolder"/> in one step; false when it is not written now (logged, and tried again later).</summary>
    public static bool Save(string dataFolder, SaveState state) =>
        SafeFile.WriteAllBytes(PathIn(dataFolder), NrbfText.Write(SaveStateText.Serialize(state)));

    static bool Parse(byte[] bytes, out SaveState state, out string error)
    {
        state = null!;
        if (!NrbfText.TryRead(bytes, out string text, out error)) return false;
        if (SaveStateText.TryDeserialize(text, out var read, out error))
        {
            state = read;
            return true;
        }
        error = "the profile text does not read: " + error;
        return false;
    }
}
