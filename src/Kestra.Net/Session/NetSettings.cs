namespace Kestra.Net;

/// <summary>Settings of a session. Both peers must use the same <see cref="ConnectionKey"/>.</summary>
public sealed class NetSettings
{
    /// <summary>Names the protocol; a peer with another key is refused.</summary>
    public string ConnectionKey { get; init; } = "kestra/1";

    /// <summary>Seconds without anything from the other side before the connection counts as lost.</summary>
    public double DisconnectTimeout { get; init; } = 5;

    /// <summary>Largest message, header included, sent or accepted.</summary>
    public int MaxMessageBytes { get; init; } = 16 * 1024;

    /// <summary>Messages that a connection may have dropped within <see cref="BadMessageWindow"/> before it is closed.</summary>
    public int BadMessageLimit { get; init; } = 16;

    /// <summary>Seconds over which dropped messages are counted.</summary>
    public double BadMessageWindow { get; init; } = 10;

    /// <summary>Seconds between a client's clock samples of the server.</summary>
    public double TimeSyncInterval { get; init; } = 1;

    internal void Validate()
    {
        ArgumentException.ThrowIfNullOrEmpty(ConnectionKey);
        if (!(DisconnectTimeout > 0)) throw new ArgumentOutOfRangeException(nameof(DisconnectTimeout));
        if (MaxMessageBytes is < 64 or > 1024 * 1024) throw new ArgumentOutOfRangeException(nameof(MaxMessageBytes));
        if (BadMessageLimit < 1) throw new ArgumentOutOfRangeException(nameof(BadMessageLimit));
        if (!(BadMessageWindow > 0)) throw new ArgumentOutOfRangeException(nameof(BadMessageWindow));
        if (!(TimeSyncInterval > 0)) throw new ArgumentOutOfRangeException(nameof(TimeSyncInterval));
    }
}
