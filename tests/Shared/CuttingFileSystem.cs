using Kestra.Engine;

namespace Kestra.Tests;

/// <summary>
/// The machine's file system until a chosen step, where the power goes: the step that changes the disk fails
/// (a file being written keeps only its first half) and every operation after it fails too. Steps are the
/// operations that change the disk, counted from 1.
/// </summary>
public sealed class CuttingFileSystem(int cutAt) : IFileSystem
{
    readonly IFileSystem _disk = RealFileSystem.Instance;

    /// <summary>Steps taken so far (the cut one included).</summary>
    public int Steps { get; private set; }

    public bool IsCut => Steps >= cutAt;

    /// <summary>A file system that never cuts, to count the steps of a run.</summary>
    public static CuttingFileSystem Counting() => new(int.MaxValue);

    public byte[]? ReadAllBytes(string path, long maxBytes) { Alive(); return _disk.ReadAllBytes(path, maxBytes); }
    public bool Exists(string path) { Alive(); return _disk.Exists(path); }
    public bool IsDirectory(string path) { Alive(); return _disk.IsDirectory(path); }
    public IReadOnlyList<string> NamesStartingWith(string folder, string prefix) { Alive(); return _disk.NamesStartingWith(folder, prefix); }

    public void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        if (Step())
        {
            _disk.WriteNew(path, bytes[..(bytes.Length / 2)]);
            throw Cut();
        }
        _disk.WriteNew(path, bytes);
    }

    public void Append(string path, ReadOnlySpan<byte> bytes)
    {
        if (Step())
        {
            _disk.Append(path, bytes[..(bytes.Length / 2)]);
            throw Cut();
        }
        _disk.Append(path, bytes);
    }

    public void Replace(string source, string destination, string backup) { if (Step()) throw Cut(); _disk.Replace(source, destination, backup); }
    public void Move(string source, string destination) { if (Step()) throw Cut(); _disk.Move(source, destination); }
    public void Delete(string path) { if (Step()) throw Cut(); _disk.Delete(path); }
    public void CreateDirectory(string path) { if (Step()) throw Cut(); _disk.CreateDirectory(path); }

    /// <summary>Counts a step; true when it is the one cut.</summary>
    bool Step()
    {
        Alive();
        return ++Steps == cutAt;
    }

    void Alive()
    {
        if (IsCut) throw Cut();
    }

    static IOException Cut() => new("the power is off");
}
