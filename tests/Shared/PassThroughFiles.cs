/*
 * Forwards each file operation unchanged to the real disk through virtual members, so a subclass
 * can override one, act around it and call the base to let it through.
 */
using Kestra.Engine;

namespace Kestra.Tests;

/// <summary>The machine's file system, every operation passed on: a test's stand-in overrides only the ones it watches or holds.</summary>
public abstract class PassThroughFiles : IFileSystem
{
    readonly IFileSystem _disk = RealFileSystem.Instance;

    public virtual byte[]? ReadAllBytes(string path, long maxBytes) => _disk.ReadAllBytes(path, maxBytes);
    public virtual void WriteNew(string path, ReadOnlySpan<byte> bytes) => _disk.WriteNew(path, bytes);
    public virtual void Append(string path, ReadOnlySpan<byte> bytes) => _disk.Append(path, bytes);
    public virtual void Replace(string source, string destination, string backup) => _disk.Replace(source, destination, backup);
    public virtual void Move(string source, string destination) => _disk.Move(source, destination);
    public virtual void Delete(string path) => _disk.Delete(path);
    public virtual bool Exists(string path) => _disk.Exists(path);
    public virtual bool IsDirectory(string path) => _disk.IsDirectory(path);
    public virtual void CreateDirectory(string path) => _disk.CreateDirectory(path);
    public virtual IReadOnlyList<string> NamesStartingWith(string folder, string prefix) => _disk.NamesStartingWith(folder, prefix);
}
