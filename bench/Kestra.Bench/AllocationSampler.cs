using System.Diagnostics.Tracing;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Kestra.Bench;

/// <summary>
/// Samples what the process allocates: the runtime reports the type of the object that crosses each 100 KB of
/// allocation, so over enough matches the counts show which types the steady frames make. The runtime hands its
/// events over late, on a thread of its own: a sample counts when it was taken on the thread that opened a window
/// (<see cref="Open"/>), between the opening and the <see cref="Close"/>, so set-up, menus and other threads stay
/// out of the figures. Routines and lambdas show with the type that declares them: their site.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    readonly List<(DateTime At, long Thread, string Type)> _samples = [];
    readonly List<(DateTime From, DateTime To, long Thread)> _windows = [];
    readonly Lock _lock = new();
    DateTime _openedAt;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0 || e.Payload[i] is not string type) return;
        lock (_lock) _samples.Add((e.TimeStamp.ToUniversalTime(), e.OSThreadId, type));
    }

    /// <summary>Starts counting the samples this thread's allocations make.</summary>
    public void Open() => _openedAt = DateTime.UtcNow;

    /// <summary>Stops counting; the samples since <see cref="Open"/> on this thread are kept.</summary>
    public void Close()
    {
        lock (_lock) _windows.Add((_openedAt, DateTime.UtcNow, CurrentThreadId()));
    }

    /// <summary>Prints the <see cref="Top"/> types, one line each under a heading the caller has written.</summary>
    public void Print(int count)
    {
        foreach (var (type, samples) in Top(count)) Console.WriteLine($"    {samples,5}  {type}");
    }

    /// <summary>The sampled types of the windows, most often first; waits a moment for the runtime's late events.</summary>
    public IReadOnlyList<(string Type, int Samples)> Top(int count)
    {
        Thread.Sleep(1500);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        lock (_lock)
        {
            foreach (var (at, thread, type) in _samples)
                foreach (var (from, to, owner) in _windows)
                    if (thread == owner && at >= from && at <= to) { counts[type] = counts.GetValueOrDefault(type) + 1; break; }
        }
        return [.. counts.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal).Take(count).Select(kv => (Site(kv.Key), kv.Value))];
    }

    // The runtime names a nested type without its outer one: a routine's iterator shows as "<Move>d__38".
    static readonly Lazy<Dictionary<string, string>> Nested = new(() =>
    {
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetName().Name?.StartsWith("Kestra", StringComparison.Ordinal) != true) continue;
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types; }
            foreach (var t in types)
            {
                if (t?.DeclaringType is not { } outer || !t.Name.StartsWith('<')) continue;
                string site = $"{outer.FullName}+{t.Name}";
                // Names the compiler gives can repeat across types: each candidate is shown.
                byName[t.Name] = byName.TryGetValue(t.Name, out var other) ? $"{other} | {site}" : site;
            }
        }
        return byName;
    });

    static string Site(string type) => type.StartsWith('<') && Nested.Value.TryGetValue(type, out var full) ? full : type;

    [DllImport("libc", EntryPoint = "gettid")]
    static extern int LinuxThreadId();

    static long CurrentThreadId()
    {
        try { return OperatingSystem.IsLinux() ? LinuxThreadId() : Environment.CurrentManagedThreadId; }
        catch (EntryPointNotFoundException) { return Environment.CurrentManagedThreadId; }
    }
}
