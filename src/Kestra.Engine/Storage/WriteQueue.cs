using System.Buffers;

namespace Kestra.Engine;

/// <summary>
/// The data folder's writes of one world, done off its frame on a pool thread: each exactly as
/// <see cref="SafeFile.TryWrite(string, ReadOnlySpan{byte}, out string)"/> does it (temporary file, flush to the disk,
/// rename), so a crash still leaves the old file or the new one. The writes of a file land in the order they were
/// made: a newer one waiting behind the write under way takes the place of one that has not started, and files are
/// written in the order their writes were first queued. Outcomes are handed back to the world's thread, which books
/// failures for retrying as it always did.
/// </summary>
internal sealed class WriteQueue(IFileSystem files) : IThreadPoolWorkItem
{
    sealed class Job
    {
        public string Path = "";
        public byte[] Buffer = [];
        public int Length;
        public long Serial;
        public string? Error;
        // A write that keeps its own bytes, run in this job's turn instead of a file write.
        public IQueuedWrite? Run;
    }

    readonly object _lock = new();
    readonly Queue<Job> _queue = new();
    readonly Dictionary<string, Job> _waiting = new(StringComparer.Ordinal);
    readonly Dictionary<string, long> _newest = new(StringComparer.Ordinal);
    readonly Queue<Job> _failed = new();
    readonly Queue<(IQueuedWrite Write, string Path, string? Failure)> _reports = new();
    readonly Stack<Job> _free = new();
    string? _writing;
    bool _running;
    long _serial;
    int _failures, _reportsWaiting;

    /// <summary>Takes a copy of <paramref name="bytes"/> to be written to <paramref name="path"/>.</summary>
    public void Add(string path, ReadOnlySpan<byte> bytes)
    {
        lock (_lock)
        {
            _newest[path] = ++_serial;
            if (_waiting.TryGetValue(path, out var queued) && queued.Run is null)
            {
                Fill(queued, bytes);
                return;
            }
            var job = _free.Count > 0 ? _free.Pop() : new Job();
            job.Path = path;
            Fill(job, bytes);
            if (!Enqueue(job)) return;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Queues a run of <paramref name="write"/>; one still waiting to start takes whatever it holds by then.</summary>
    public void Add(string path, IQueuedWrite write)
    {
        lock (_lock)
        {
            if (_waiting.TryGetValue(path, out var queued) && queued.Run == write) return;
            var job = _free.Count > 0 ? _free.Pop() : new Job();
            job.Path = path;
            job.Run = write;
            if (!Enqueue(job)) return;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    // Under the lock; true when the pool thread must be started.
    bool Enqueue(Job job)
    {
        _queue.Enqueue(job);
        _waiting[job.Path] = job;
        if (_running) return false;
        _running = true;
        return true;
    }

    void Fill(Job job, ReadOnlySpan<byte> bytes)
    {
        if (job.Buffer.Length < bytes.Length)
        {
            if (job.Buffer.Length > 0) ArrayPool<byte>.Shared.Return(job.Buffer);
            job.Buffer = ArrayPool<byte>.Shared.Rent(bytes.Length);
        }
        bytes.CopyTo(job.Buffer);
        job.Length = bytes.Length;
        job.Serial = _serial;
    }

    /// <summary>Whether a write of <paramref name="path"/> waits or is under way.</summary>
    public bool Has(string path)
    {
        lock (_lock) return _waiting.ContainsKey(path) || _writing == path;
    }

    /// <summary>Waits until no write of <paramref name="path"/> (or, given null, of any file) waits or is under way.</summary>
    public void Settle(string? path)
    {
        lock (_lock)
            while (path is null ? _running : _waiting.ContainsKey(path) || _writing == path) Monitor.Wait(_lock);
    }

    /// <summary>
    /// A write that failed since the last call, with its bytes and the reason; only the newest write of its file (an
    /// older one is overtaken by the newer write of the same file that follows it).
    /// </summary>
    public bool TryTakeFailure(out string path, out byte[] bytes, out string error)
    {
        // Asked every frame: a frame with nothing failed takes no lock.
        if (Volatile.Read(ref _failures) == 0)
        {
            (path, bytes, error) = ("", [], "");
            return false;
        }
        lock (_lock)
        {
            while (_failed.Count > 0)
            {
                var job = _failed.Dequeue();
                Interlocked.Decrement(ref _failures);
                bool newest = _newest.TryGetValue(job.Path, out long serial) && serial == job.Serial;
                if (newest)
                {
                    _newest.Remove(job.Path);
                    (path, bytes, error) = (job.Path, job.Buffer.AsSpan(0, job.Length).ToArray(), job.Error!);
                    Recycle(job);
                    return true;
                }
                Recycle(job);
            }
        }
        (path, bytes, error) = ("", [], "");
        return false;
    }

    /// <summary>A queued write that has something to say, or whose run threw (the reason then), since the last call.</summary>
    public bool TryTakeReport(out IQueuedWrite write, out string path, out string? failure)
    {
        if (Volatile.Read(ref _reportsWaiting) > 0)
        {
            lock (_lock)
                if (_reports.TryDequeue(out var report))
                {
                    Interlocked.Decrement(ref _reportsWaiting);
                    (write, path, failure) = report;
                    return true;
                }
        }
        (write, path, failure) = (null!, "", null);
        return false;
    }

    /// <summary>
    /// The world ends, its writes settled: the kept jobs' buffers go back to the shared pool on the world's thread,
    /// where the thread's next world rents them for its own writes instead of new ones.
    /// </summary>
    public void ReturnBuffers()
    {
        lock (_lock)
            foreach (var job in _free)
            {
                if (job.Buffer.Length > 0) ArrayPool<byte>.Shared.Return(job.Buffer);
                job.Buffer = [];
            }
    }

    void Recycle(Job job)
    {
        job.Error = null;
        job.Run = null;
        job.Path = "";
        if (_free.Count < 8) _free.Push(job);
        else
        {
            if (job.Buffer.Length > 0) ArrayPool<byte>.Shared.Return(job.Buffer);
            job.Buffer = [];
        }
    }

    // The pool thread: writes until the queue is empty.
    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            Job job;
            lock (_lock)
            {
                if (_queue.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_lock);
                    return;
                }
                job = _queue.Dequeue();
                // A newer job of another kind for the same file may wait behind this one.
                if (_waiting.TryGetValue(job.Path, out var waiting) && waiting == job) _waiting.Remove(job.Path);
                _writing = job.Path;
            }
            if (job.Run is { } run)
            {
                string? failure = null;
                bool news;
                try { news = run.Write(files); }
                catch (Exception e) { news = true; failure = e.Message; }
                lock (_lock)
                {
                    _writing = null;
                    if (news)
                    {
                        _reports.Enqueue((run, job.Path, failure));
                        Interlocked.Increment(ref _reportsWaiting);
                    }
                    Recycle(job);
                    Monitor.PulseAll(_lock);
                }
                continue;
            }
            bool ok;
            string error;
            try { ok = SafeFile.TryWrite(files, job.Path, job.Buffer.AsSpan(0, job.Length), out error); }
            catch (Exception e) { ok = false; error = e.Message; }
            lock (_lock)
            {
                _writing = null;
                if (ok)
                {
                    if (_newest.TryGetValue(job.Path, out long serial) && serial == job.Serial) _newest.Remove(job.Path);
                    Recycle(job);
                }
                else
                {
                    job.Error = error;
                    _failed.Enqueue(job);
                    Interlocked.Increment(ref _failures);
                }
                Monitor.PulseAll(_lock);
            }
        }
    }
}
