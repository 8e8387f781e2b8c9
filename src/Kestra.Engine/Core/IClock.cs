namespace Kestra.Engine;

/// <summary>Where a world's real time comes from.</summary>
public interface IClock
{
    /// <summary>True for wall-clock time: only then does the world pace its frames.</summary>
    bool IsRealTime { get; }

    /// <summary>Seconds since the clock started, read once at the start of each frame.</summary>
    double Now { get; }

    /// <summary>Called once per frame before <see cref="Now"/> is read.</summary>
    void Tick();
}
