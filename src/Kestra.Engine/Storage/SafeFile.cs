namespace Kestra.Engine;

/// <summary>
/// How every file of the data folder is kept. A write goes to a temporary file of a name no other write uses, is
/// flushed to the disk and then put in place in one step, the file it replaces kept as the previous good copy
/// (<see cref="PreviousSuffix"/>); so a crash leaves the old file or the new one, never half of one. A file that
/// cannot be read is set aside under a name never used before, and the previous good copy is loaded in its place.
/// All of it goes through the current world's <see cref="IFileSystem"/>.
/// </summary>
public static class SafeFile
{
    /// <summary>Marks the temporary files writes go through: the file's name, this, then a unique part.</summary>
    public const string TemporaryMark = ".tmp-";

    /// <summary>The previous good copy is the file's name with this added.</summary>
    public const string PreviousSuffix = ".prev";

    /// <summary>A damaged file is set aside as its name with this and a number no earlier one used.</summary>
    public const string AsideMark = ".bad-";

    const int MaxAsideAttempts = 100;

    static readonly object[] Turns = NewTurns(32);

    static object[] NewTurns(int count)
    {
        var turns = new object[count];
        for (int i = 0; i < count; i++) turns[i] = new object();
        return turns;
    }

    static IFileSystem Files => World.Current?.Files ?? RealFileSystem.Instance;

    // A write from a scene built ahead would land at the load of the scene before it: that build is given up and
    // writes nothing, the build at its load writes. Background writes run with no world current, never in a build.
    static bool BuildingAhead() => World.Current is { } world && world.GiveUpIfStaging();

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>; true when it is written now. A write that
    /// fails is logged once and, inside a world, tried again later with a growing wait (<see cref="WriteRetries"/>).
    /// </summary>
    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        if (World.Current is { } world) return world.Writes.Write(path, bytes);
        if (TryWrite(path, bytes, out var error)) return true;
        Log.Error($"Could not write {path}: {error}");
        return false;
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> once, whole or not at all; the reason when it cannot.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string error) => TryWrite(Files, path, bytes, out error);

    internal static bool TryWrite(IFileSystem files, string path, ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        if (BuildingAhead()) return true;
        string temporary = TemporaryName(path);
        bool started = false;
        // Writes of one file from several threads take turns: each puts the one before it aside as the previous copy.
        lock (Turns[(StringComparer.Ordinal.GetHashCode(path) & int.MaxValue) % Turns.Length])
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder) && !files.IsDirectory(folder)) files.CreateDirectory(folder);
            started = true;
            files.WriteNew(temporary, bytes);
            if (files.Exists(path)) files.Replace(temporary, path, path + PreviousSuffix);
            else files.Move(temporary, path);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            if (started) TryDelete(files, temporary);
            return false;
        }
    }

    // The path, the mark and a new GUID's 32 hex digits, made as one text.
    static string TemporaryName(string path) =>
        string.Create(path.Length + TemporaryMark.Length + 32, path, static (name, path) =>
        {
            path.CopyTo(name);
            TemporaryMark.CopyTo(name[path.Length..]);
            Guid.NewGuid().TryFormat(name[(path.Length + TemporaryMark.Length)..], out _, "N");
        });

    /// <summary>Appends <paramref name="bytes"/> to <paramref name="path"/> in one write; the reason when it cannot.</summary>
    public static bool TryAppend(string path, ReadOnlySpan<byte> bytes, out string error) => TryAppend(Files, path, bytes, out error);

    /// <summary>Appends through <paramref name="files"/>, as <see cref="TryAppend(string, ReadOnlySpan{byte}, out string)"/> does.</summary>
    public static bool TryAppend(IFileSystem files, string path, ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        if (BuildingAhead()) return true;
        try
        {
            files.Append(path, bytes);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The file's bytes, or null when there is no such file. Other failures throw as the file system reports them.</summary>
    public static byte[]? ReadAllBytes(string path, long maxBytes = int.MaxValue)
    {
        Settle(path);
        return Files.ReadAllBytes(path, maxBytes);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> outside the frame where the world writes in the
    /// background (<see cref="WorldOptions.WritesInBackground"/>), else now; for writes nothing waits on, as the
    /// preferences'. A failure is logged and retried as with <see cref="WriteAllBytes"/>, once the frame learns of it.
    /// </summary>
    public static void WriteLater(string path, ReadOnlySpan<byte> bytes)
    {
        if (World.Current is { } world) world.Writes.WriteLater(path, bytes);
        else WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Runs <paramref name="write"/> off the frame, in turn with the other writes, where the world writes in the
    /// background; else now, its report made at once. For writes that keep what they write themselves, as a log's lines.
    /// </summary>
    public static void WriteLater(string path, IQueuedWrite write)
    {
        if (World.Current is { } world) world.Writes.WriteLater(path, write);
        else if (write.Write(Files)) write.Report();
    }

    /// <summary>Waits for the world's writes of that file still under way, so that what was last written can be read.</summary>
    public static void Settle(string path)
    {
        if (World.Current is { } world) world.Writes.Settle(path);
    }

    /// <summary>
    /// Moves a file (or a folder) that cannot be used out of the way, under its name with <see cref="AsideMark"/> and
    /// the next number no earlier one of its kind used, so no write ever lands on it. The new path, or null with the
    /// reason.
    /// </summary>
    public static string? SetAside(string path, out string error) => SetAside(Files, path, out error);

    /// <summary>Sets the file aside through <paramref name="files"/>, as <see cref="SetAside(string, out string)"/> does.</summary>
    public static string? SetAside(IFileSystem files, string path, out string error)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string prefix = Path.GetFileName(path) + AsideMark;
        try
        {
            int next = 1;
            foreach (var name in files.NamesStartingWith(folder, prefix))
                if (int.TryParse(name.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, null, out int n) && n >= next) next = n + 1;
            // Another program may take a number at the same moment: the move never replaces, so try the next one.
            for (int attempt = 0; attempt < MaxAsideAttempts; attempt++)
            {
                string aside = path + AsideMark + (next + attempt).ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (files.Exists(aside)) continue;
                try
                {
                    files.Move(path, aside);
                    error = "";
                    return aside;
                }
                catch (IOException) when (files.Exists(aside)) { }
            }
            error = "every name tried was taken";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Loads a stored file: the file itself when it reads whole; else, the damaged file set aside, its previous
    /// good copy; else nothing, and the caller starts fresh. Says what happened in one line when it was not the
    /// file itself: <paramref name="what"/> names the file ("The profile file"), <paramref name="fresh"/> says
    /// what starting fresh means ("a new profile is used").
    /// </summary>
    public static LoadedFile<T> Load<T>(string path, string what, string fresh, long maxBytes, FileParser<T> parse)
    {
        var files = Files;
        string previous = path + PreviousSuffix;
        Settle(path);
        string? damage = TryLoad(files, path, maxBytes, parse, out var value, out bool missing);
        if (damage is null && !missing) return new(value, FileOrigin.File);

        string said = missing ? $"{what} {path} is missing" : $"{what} {path} cannot be read ({damage}); {Aside(path)}";
        string? previousDamage = TryLoad(files, previous, maxBytes, parse, out var earlier, out bool noPrevious);
        if (previousDamage is null && !noPrevious)
        {
            Log.Write(missing ? LogLevel.Warning : LogLevel.Error, $"{said}; the previous copy {previous} is loaded in its place.");
            return new(earlier, FileOrigin.PreviousCopy);
        }
        if (missing && noPrevious) return new(default, FileOrigin.None);
        string previousSaid = noPrevious ? "there is no previous copy" : $"its previous copy cannot be read either ({previousDamage}); {Aside(previous)}";
        Log.Error($"{said}; {previousSaid}; {fresh}.");
        return new(default, FileOrigin.None);
    }

    static string Aside(string path) =>
        SetAside(path, out var error) is { } aside ? $"it is kept as {aside}" : $"it could not be kept aside ({error})";

    /// <summary>Null when the file read whole (or is missing, then <paramref name="missing"/>); else why it did not.</summary>
    static string? TryLoad<T>(IFileSystem files, string path, long maxBytes, FileParser<T> parse, out T? value, out bool missing)
    {
        value = default;
        missing = false;
        byte[]? bytes;
        try
        {
            if (files.IsDirectory(path)) return "a folder is in its place";
            bytes = files.ReadAllBytes(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        if (bytes is null)
        {
            missing = true;
            return null;
        }
        if (!parse(bytes, out var read, out var error)) return error;
        value = read;
        return null;
    }

    static void TryDelete(IFileSystem files, string path)
    {
        try { files.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
