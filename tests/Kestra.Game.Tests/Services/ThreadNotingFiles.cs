using System.Collections.Concurrent;
using Kestra.Engine;

namespace Kestra.Game.Tests.Services;

/// <summary>The machine's file system, noting the thread each file was written on, to tell writes in a frame from writes off it.</summary>
public sealed class ThreadNotingFiles : IFileSystem
{
    readonly IFileSystem _disk = RealFileSystem.Instance;
    readonly ConcurrentQueue<(string Name, int Thread)> _written = new();

    /// <summary>The files written (by name, temporary marks taken off) on the thread of that id, in order.</summary>
    public List<string> WrittenOn(int thread) => [.. _written.Where(w => w.Thread == thread).Select(w => w.Name)];

    public byte[]? ReadAllBytes(string path, long maxBytes) => _disk.ReadAllBytes(path, maxBytes);
    public bool Exists(string path) => _disk.Exists(path);
    public bool IsDirectory(string path) => _disk.IsDirectory(path);
    public IReadOnlyList<string> NamesStartingWith(string folder, string prefix) => _disk.NamesStartingWith(folder, prefix);

    public void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        string name = Path.GetFileName(path);
        int mark = name.IndexOf(SafeFile.TemporaryMark, StringComparison.Ordinal);
        _written.Enqueue((mark < 0 ? name : name[..mark], Environment.CurrentManagedThreadId));
        _disk.WriteNew(path, bytes);
    }

    public void Append(string path, ReadOnlySpan<byte> bytes)
    {
        _written.Enqueue((Path.GetFileName(path), Environment.CurrentManagedThreadId));
        _disk.Append(path, bytes);
    }

    public void Replace(string source, string destination, string backup) => _disk.Replace(source, destination, backup);
    public void Move(string source, string destination) => _disk.Move(source, destination);
    public void Delete(string path) => _disk.Delete(path);
    public void CreateDirectory(string path) => _disk.CreateDirectory(path);
}
