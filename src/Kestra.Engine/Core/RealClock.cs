using System.Diagnostics;

namespace Kestra.Engine;

/// <summary>Wall-clock time for programs running in real time.</summary>
public sealed class RealClock : IClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    public bool IsRealTime => true;
    public double Now { get; private set; }
    public void Tick() => Now = _watch.Elapsed.TotalSeconds;

    /// <summary>The live reading, for pacing between frames.</summary>
    public double Live => _watch.Elapsed.TotalSeconds;
}
