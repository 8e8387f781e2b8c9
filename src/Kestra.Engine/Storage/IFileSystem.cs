namespace Kestra.Engine;

/// <summary>
/// The few file operations the data folder is kept with. The engine goes through this seam so that a test can put
/// a file system in its place that fails at a chosen step, as a power cut or a kill would.
/// </summary>
public interface IFileSystem
{
    /// <summary>The file's bytes; null when there is no such file. Throws when it cannot be read or is over <paramref name="maxBytes"/>.</summary>
    byte[]? ReadAllBytes(string path, long maxBytes);

    /// <summary>Makes a new file (failing when one of that name exists), writes the bytes and flushes them to the disk.</summary>
    void WriteNew(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Appends the bytes to the file, making it when missing, in one write.</summary>
    void Append(string path, ReadOnlySpan<byte> bytes);

    /// <summary>
    /// Puts <paramref name="source"/> in the place of the existing <paramref name="destination"/> in one step; the file
    /// it replaces becomes <paramref name="backup"/>, replacing an older backup.
    /// </summary>
    void Replace(string source, string destination, string backup);

    /// <summary>Renames a file or a folder; fails when the new name is taken.</summary>
    void Move(string source, string destination);

    void Delete(string path);

    /// <summary>Whether a file or a folder of that name exists.</summary>
    bool Exists(string path);

    bool IsDirectory(string path);

    void CreateDirectory(string path);

    /// <summary>The names (not paths) in <paramref name="folder"/> that start with <paramref name="prefix"/>.</summary>
    IReadOnlyList<string> NamesStartingWith(string folder, string prefix);
}
