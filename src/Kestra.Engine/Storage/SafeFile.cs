namespace Kestra.Engine;

/// <summary>
/// File writes that never leave a half-written file behind: the bytes go to a temporary file beside the target,
/// are flushed to disk and then renamed over it, so a crash leaves either the old file or the new one.
/// </summary>
public static class SafeFile
{
    /// <summary>Suffix of the temporary file a write goes through.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; false (and logged) when it cannot.</summary>
    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string temporary = path + TemporarySuffix;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write {path}: {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>The file's bytes, or null when there is no such file. Other failures throw as the file system reports them.</summary>
    public static byte[]? ReadAllBytes(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
    }

    /// <summary>
    /// Renames a file that cannot be used to <paramref name="path"/> + <paramref name="suffix"/> (replacing an
    /// older one of that name) so that the next write does not destroy it. False (and logged) when it cannot.
    /// </summary>
    public static bool KeepAside(string path, string suffix)
    {
        try
        {
            File.Move(path, path + suffix, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep {path} aside as {path + suffix}: {e.Message}");
            return false;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
