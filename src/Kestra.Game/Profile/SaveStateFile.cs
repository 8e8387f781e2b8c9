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
    public static bool Save(string dataFolder, SaveState state)
    {
        var bytes = Encode(dataFolder, state, out string path);
        return SafeFile.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Writes the profile as <see cref="Save"/> does, off the frame where the world writes in the background: for the
    /// saves nothing waits on, so a match's end does not stall on the disk. A failure is logged and retried the same way.
    /// </summary>
    public static void SaveLater(string dataFolder, SaveState state)
    {
        var bytes = Encode(dataFolder, state, out string path);
        SafeFile.WriteLater(path, bytes);
    }

    static ReadOnlySpan<byte> Encode(string dataFolder, SaveState state, out string path)
    {
        // The bytes of NrbfText.Write(SaveStateText.Serialize(state)), built in this thread's kept buffers.
        var kept = _kept ??= new Buffers();
        SaveStateText.Write(kept.Json, state);
        var text = kept.Json.Written;
        if (kept.Chars.Length < text.Length) kept.Chars = new char[Math.Max(text.Length, kept.Chars.Length * 2)];
        text.CopyTo(0, kept.Chars, 0, text.Length);
        var chars = kept.Chars.AsSpan(0, text.Length);
        int length = NrbfText.Length(chars);
        if (kept.Bytes.Length < length) kept.Bytes = new byte[Math.Max(length, kept.Bytes.Length * 2)];
        NrbfText.Write(chars, kept.Bytes);
        if (kept.Folder != dataFolder) (kept.Folder, kept.Path) = (dataFolder, PathIn(dataFolder));
        path = kept.Path;
        return kept.Bytes.AsSpan(0, length);
    }

    // A save is written at the end of every match: its text and bytes reuse the last save's room.
    sealed class Buffers
    {
        public readonly JsonObjectWriter Json = new(1024);
        public char[] Chars = new char[1024];
        public byte[] Bytes = new byte[1024];
        public string? Folder;
        public string Path = "";
    }

    [ThreadStatic] static Buffers? _kept;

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
