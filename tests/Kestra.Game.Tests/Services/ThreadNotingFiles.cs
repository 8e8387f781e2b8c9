using System.Collections.Concurrent;
using Kestra.Engine;
using Kestra.Tests;

namespace Kestra.Game.Tests.Services;

/// <summary>The machine's file system, noting the thread each file was written on, to tell writes in a frame from writes off it.</summary>
public sealed class ThreadNotingFiles : PassThroughFiles
{
    readonly ConcurrentQueue<(string Name, int Thread)> _written = new();

    /// <summary>The files written (by name, temporary marks taken off) on the thread of that id, in order.</summary>
    public List<string> WrittenOn(int thread) => [.. _written.Where(w => w.Thread == thread).Select(w => w.Name)];

    public override void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        string name = Path.GetFileName(path);
        int mark = name.IndexOf(SafeFile.TemporaryMark, StringComparison.Ordinal);
        _written.Enqueue((mark < 0 ? name : name[..mark], Environment.CurrentManagedThreadId));
        base.WriteNew(path, bytes);
    }

    public override void Append(string path, ReadOnlySpan<byte> bytes)
    {
        _written.Enqueue((Path.GetFileName(path), Environment.CurrentManagedThreadId));
        base.Append(path, bytes);
    }
}
