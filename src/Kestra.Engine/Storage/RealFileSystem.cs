namespace Kestra.Engine;

/// <summary>The machine's own file system.</summary>
public sealed class RealFileSystem : IFileSystem
{
    public static RealFileSystem Instance { get; } = new();

    RealFileSystem() { }

    public byte[]? ReadAllBytes(string path, long maxBytes)
    {
        // Missing files are the usual case on a first start (each stored file and its previous copy): asked first,
        // they cost no exception; one removed in between still comes back as missing.
        if (!Path.Exists(path)) return null;
        FileStream stream;
        try { stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        using (stream)
        {
            long length = stream.Length;
            if (length > maxBytes) throw new IOException($"it is {length} bytes long, over the limit of {maxBytes}");
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            return bytes;
        }
    }

    public void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        // Unbuffered: the bytes go to the file in one write, with no buffer made per file to copy them through.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Append(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination, string backup) => File.Replace(source, destination, backup, ignoreMetadataErrors: true);

    public void Move(string source, string destination)
    {
        if (Directory.Exists(source)) Directory.Move(source, destination);
        else File.Move(source, destination, overwrite: false);
    }

    public void Delete(string path) => File.Delete(path);

    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    public bool IsDirectory(string path) => Directory.Exists(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public IReadOnlyList<string> NamesStartingWith(string folder, string prefix)
    {
        if (!Directory.Exists(folder)) return [];
        var names = new List<string>();
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder, prefix + "*"))
            names.Add(Path.GetFileName(entry));
        return names;
    }
}
