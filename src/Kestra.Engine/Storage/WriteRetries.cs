using System.Globalization;

namespace Kestra.Engine;

/// <summary>
/// The writes of one world's data folder that did not go through. Each is kept (the newest bytes for a file) and
/// tried again at the end of a frame after a wait that doubles from <see cref="FirstWaitSeconds"/> up to
/// <see cref="LongestWaitSeconds"/> of real time; a failure is logged once when it starts and once when it ends,
/// never every frame. What is still waiting when the world ends gets one last try.
/// </summary>
public sealed class WriteRetries
{
    public const double FirstWaitSeconds = 1;
    public const double LongestWaitSeconds = 60;

    readonly World _world;
    // Where the world writes off its frame; null where each write is done at once.
    readonly WriteQueue? _queue;
    readonly Dictionary<string, Pending> _pending = new(StringComparer.Ordinal);
    readonly List<string> _due = [];

    sealed class Pending(byte[] bytes, double wait, double at)
    {
        public byte[] Bytes = bytes;
        public double Wait = wait;
        public double At = at;
        public int Tries = 1;
    }

    internal WriteRetries(World world, bool inBackground)
    {
        _world = world;
        if (inBackground) _queue = new WriteQueue(world.Files);
        // A background queue is looked at every frame; without one, only while a write waits (see RetryDue).
        if (inBackground) world._work |= FrameWork.Writes;
    }

    /// <summary>Files whose newest content is still waiting to be written.</summary>
    public int Count => _pending.Count;

    public bool IsWaiting(string path) => _pending.ContainsKey(path);

    /// <summary>Writes the file now, or, while an earlier write of it waits, keeps these bytes for its next try. True when written now.</summary>
    public bool Write(string path, ReadOnlySpan<byte> bytes)
    {
        // From a scene built ahead the write would land at the load of the scene before it: that build is given up
        // and writes nothing, the build at its load writes.
        if (_world.GiveUpIfStaging()) return true;
        // A write made now lands after the background ones of the same file, never under them.
        if (_queue is not null && _queue.Has(path)) Settle(path);
        // The bytes are copied only when they must wait: a write that goes through keeps nothing.
        if (_pending.TryGetValue(path, out var waiting))
        {
            waiting.Bytes = bytes.ToArray();
            return false;
        }
        if (SafeFile.TryWrite(path, bytes, out var error)) return true;
        double now = _world.Time.RealSinceStartup;
        _pending[path] = new Pending(bytes.ToArray(), FirstWaitSeconds, now + FirstWaitSeconds);
        _world._work |= FrameWork.Writes;
        Log.Error($"Could not write {path}: {error}. It is tried again in {Seconds(FirstWaitSeconds)} s, then less and less often.");
        return false;
    }

    /// <summary>
    /// Writes the file off the frame where the world writes in the background, else now (see <see cref="Write"/>).
    /// While an earlier write of it waits for a retry, these bytes are kept for that retry.
    /// </summary>
    public void WriteLater(string path, ReadOnlySpan<byte> bytes)
    {
        if (_world.GiveUpIfStaging()) return;
        if (_queue is null || _pending.ContainsKey(path)) { Write(path, bytes); return; }
        _queue.Add(path, bytes);
    }

    /// <summary>Runs <paramref name="write"/> off the frame where the world writes in the background, else now with its report.</summary>
    public void WriteLater(string path, IQueuedWrite write)
    {
        if (_world.GiveUpIfStaging()) return;
        if (_queue is not null) { _queue.Add(path, write); return; }
        if (write.Write(_world.Files)) write.Report();
    }

    /// <summary>
    /// Waits for the background writes of <paramref name="path"/> (of every file, given null) to be done, so that the
    /// folder can be read as the world last wrote it: a write under way leaves a temporary file beside its target.
    /// </summary>
    public void Settle(string? path)
    {
        if (_queue is null) return;
        _queue.Settle(path);
        BookFailures();
    }

    // A background write that failed is booked as a write done in the frame that failed: logged once, then retried.
    void BookFailures()
    {
        while (_queue!.TryTakeReport(out var write, out var path, out var failure))
        {
            using var _ = _world.Enter();
            if (failure is null) write.Report();
            else Log.Error($"The write of {path} failed: {failure}");
        }
        while (_queue.TryTakeFailure(out var path, out var bytes, out var error))
        {
            using var _ = _world.Enter();
            if (_pending.TryGetValue(path, out var waiting)) { waiting.Bytes = bytes; continue; }
            double now = _world.Time.RealSinceStartup;
            _pending[path] = new Pending(bytes, FirstWaitSeconds, now + FirstWaitSeconds);
            _world._work |= FrameWork.Writes;
            Log.Error($"Could not write {path}: {error}. It is tried again in {Seconds(FirstWaitSeconds)} s, then less and less often.");
        }
    }

    /// <summary>End of frame: tries the writes whose wait is over.</summary>
    internal void RetryDue()
    {
        if (_queue is not null) BookFailures();
        if (_pending.Count == 0)
        {
            // Nothing waits and nothing can come from a queue: the world stops calling until a write fails.
            if (_queue is null) _world._work &= ~FrameWork.Writes;
            return;
        }
        double now = _world.Time.RealSinceStartup;
        foreach (var (path, p) in _pending)
            if (p.At <= now) _due.Add(path);
        foreach (var path in _due) Retry(path, now);
        _due.Clear();
    }

    /// <summary>The world ends: one last try of everything still waiting.</summary>
    internal void RetryAll()
    {
        Settle(null);
        foreach (var path in _pending.Keys.ToArray())
        {
            var p = _pending[path];
            if (Retry(path, _world.Time.RealSinceStartup)) continue;
            Log.Error($"{path} could not be written before the end after {p.Tries} tries; what changed since it was last written is lost.");
            _pending.Remove(path);
        }
        _queue?.ReturnBuffers();
    }

    bool Retry(string path, double now)
    {
        var p = _pending[path];
        p.Tries++;
        if (SafeFile.TryWrite(path, p.Bytes, out _))
        {
            _pending.Remove(path);
            Log.Warning($"{path} is written again, after {p.Tries} tries.");
            return true;
        }
        p.Wait = Math.Min(p.Wait * 2, LongestWaitSeconds);
        p.At = now + p.Wait;
        return false;
    }

    static string Seconds(double s) => s.ToString("0", CultureInfo.InvariantCulture);
}
