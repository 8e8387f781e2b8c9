namespace Kestra.Net;

/// <summary>Settings of the entity runtime. Both sides of a session must use the same <see cref="SendRate"/>.</summary>
public sealed class NetEntitySettings
{
    /// <summary>Simulation frames between two sends of every entity; also the width of the trigger histories.</summary>
    public int SendRate { get; init; } = 3;

    /// <summary>Seconds of one simulation frame (the world's fixed step).</summary>
    public double FrameSeconds { get; init; } = 0.02;

    /// <summary>Frames ahead of the server's frame that a client's update may be stamped; later is refused.</summary>
    public int FrameWindow { get; init; } = 150;

    /// <summary>Frames a client's own frame may drift from its estimate of the server's before it is reset.</summary>
    public int FrameTolerance { get; init; } = 5;

    /// <summary>Frames after which the server tells a connection that has heard nothing its frame again.</summary>
    public int FrameSyncInterval { get; init; } = 50;

    /// <summary>
    /// Snapshots taken before their acknowledgement goes; when fewer come, the ack goes after as many sends
    /// less one all the same, so it waits at most that many send intervals (one, by default). An ack names the 8
    /// snapshots before its newest, so it may wait for up to that many; every ack not sent saves its bytes on every
    /// connection, and every send it waits delays the resending of what a lost snapshot carried.
    /// </summary>
    public int SnapshotsPerAck { get; init; } = 2;

    /// <summary>
    /// Frames after which every entity's scope is tested again though nothing was said to change it: the bound on
    /// how late a scope test whose answer changed unannounced is followed.
    /// </summary>
    public int ScopeRecheckFrames { get; init; } = 50;

    /// <summary>Entities a server may make a client hold at most.</summary>
    public int MaxProxies { get; init; } = 4096;

    internal void Validate()
    {
        if (SendRate is < 1 or > 64) throw new ArgumentOutOfRangeException(nameof(SendRate), SendRate, "must be 1 to 64");
        if (!(FrameSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(FrameSeconds));
        if (FrameWindow < SendRate) throw new ArgumentOutOfRangeException(nameof(FrameWindow));
        if (FrameTolerance < 0) throw new ArgumentOutOfRangeException(nameof(FrameTolerance));
        if (FrameSyncInterval < 1) throw new ArgumentOutOfRangeException(nameof(FrameSyncInterval));
        if (SnapshotsPerAck is < 1 or > NetEntities.AckBits) throw new ArgumentOutOfRangeException(nameof(SnapshotsPerAck), SnapshotsPerAck, $"must be 1 to {NetEntities.AckBits}");
        if (ScopeRecheckFrames < 1) throw new ArgumentOutOfRangeException(nameof(ScopeRecheckFrames));
        if (MaxProxies < 1) throw new ArgumentOutOfRangeException(nameof(MaxProxies));
    }
}
