using System.Diagnostics.Tracing;

namespace Kestra.Bench;

/// <summary>
/// Samples what the process allocates: the runtime reports the type of the object that crosses each 100 KB of
/// allocation, so over enough matches the counts show which types the steady frames make. Sampling runs only while
/// <see cref="Enabled"/> is set, so set-up and menus stay out of the figures.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    readonly Dictionary<string, int> _types = [];
    readonly Lock _lock = new();

    public bool Enabled { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Enabled || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0 || e.Payload[i] is not string type) return;
        lock (_lock) _types[type] = _types.GetValueOrDefault(type) + 1;
    }

    /// <summary>The sampled types, most often first.</summary>
    public IReadOnlyList<(string Type, int Samples)> Top(int count)
    {
        lock (_lock) return [.. _types.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal).Take(count).Select(kv => (kv.Key, kv.Value))];
    }
}
