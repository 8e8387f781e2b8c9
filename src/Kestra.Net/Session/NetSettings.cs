using System.Globalization;
using System.Reflection;

namespace Kestra.Net;

/// <summary>
/// Settings of a session. Both peers must use the same <see cref="ConnectionKey"/>. The limits bound what one
/// peer, or one address, can make a server spend; the defaults suit a public match server.
/// </summary>
public sealed class NetSettings
{
    /// <summary>
    /// Names the protocol; a peer with another key is refused. Raised whenever the framing changes (2: the short
    /// header of unreliable messages; 3: datagrams without a flags byte, short segments and acks, the shorter clock
    /// request and reply), so that an older peer is turned away at the handshake instead of being closed for
    /// messages it cannot read.
    /// </summary>
    public string ConnectionKey { get; init; } = "kestra/9";

    /// <summary>Seconds without anything from the other side before the connection counts as lost.</summary>
    public double DisconnectTimeout { get; init; } = 5;

    /// <summary>Largest message, header included, sent or accepted.</summary>
    public int MaxMessageBytes { get; init; } = 16 * 1024;

    /// <summary>
    /// The bad-message budget: a connection is closed when its count of dropped messages reaches this. The count
    /// leaks, one message every <see cref="BadMessageLeakSeconds"/>, so a peer that keeps misbehaving slowly is
    /// still closed in the end.
    /// </summary>
    public int BadMessageLimit { get; init; } = 16;

    /// <summary>Seconds for one dropped message to be forgiven.</summary>
    public double BadMessageLeakSeconds { get; init; } = 10;

    /// <summary>
    /// Seconds an address is refused once <see cref="OffendersBeforeBan"/> of its connections were closed for bad
    /// input; each further ban of the address lasts twice the one before, up to 64 times this.
    /// </summary>
    public double OffenderBanSeconds { get; init; } = 60;

    /// <summary>Connections of one address closed for bad input before the address is refused: one offender does not shut out the others behind it.</summary>
    public int OffendersBeforeBan { get; init; } = 3;

    /// <summary>Seconds an address's offenders and bans are remembered after its last offender.</summary>
    public double OffenderMemorySeconds { get; init; } = 600;

    /// <summary>Seconds between two answers to refused connection requests from one address; the others go unanswered.</summary>
    public double RefusalAnswerInterval { get; init; } = 1;

    /// <summary>Seconds the oldest reliable data to a peer may wait unacknowledged; a peer that lets it wait longer is closed.</summary>
    public double AckTimeout { get; init; } = 15;

    /// <summary>Seconds between a client's clock samples of the server.</summary>
    public double TimeSyncInterval { get; init; } = 1;

    /// <summary>Seconds between a client's clock samples while it holds no entities of a match (waiting to be paired).</summary>
    public double IdleTimeSyncInterval { get; init; } = 10;

    /// <summary>Seconds a link may send nothing before it sends a keep-alive (one byte); never more than a quarter of the <see cref="DisconnectTimeout"/>, so a lost one or two never close a live link.</summary>
    public double KeepAliveInterval { get; init; } = 1;

    /// <summary>
    /// Seconds an acknowledgement, or a message sent <see cref="NetDelivery.Piggyback"/>, or a server's clock reply,
    /// waits for other traffic to the same peer to ride with before it takes a datagram of its own; at most a
    /// quarter of the <see cref="DisconnectTimeout"/>. A little over the send interval of entity snapshots, so
    /// that they ride on the next one.
    /// </summary>
    public double HoldDelay { get; init; } = 0.07;

    /// <summary>Connections a server holds at most, counting those still in their handshake.</summary>
    public int MaxConnections { get; init; } = 4096;

    /// <summary>Connections a server holds at most from one IP address.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 8;

    /// <summary>Connection requests per second that one IP address may make, on average.</summary>
    public double ConnectRatePerAddress { get; init; } = 2;

    /// <summary>Connection requests one IP address may make at once before the rate applies.</summary>
    public int ConnectBurstPerAddress { get; init; } = 8;

    /// <summary>Messages per second a connection may send on average; those beyond are dropped as bad.</summary>
    public double MaxMessagesPerSecond { get; init; } = 200;

    /// <summary>Messages a connection may send at once before the rate applies.</summary>
    public int MessageBurst { get; init; } = 400;

    /// <summary>
    /// Seconds a server gives a new peer to prove its address and, once the server has a map, to report it loaded;
    /// a peer that has not is disconnected.
    /// </summary>
    public double HandshakeTimeout { get; init; } = 5;

    /// <summary>Seconds a waiting first player has to answer the poke for a newcomer; one that has not is closed and the newcomer takes the match.</summary>
    public double PokeTimeout { get; init; } = 3;

    /// <summary>Seconds a paired player has to report its pitch built; one that has not is closed and its partner waits for the next.</summary>
    public double ReadyTimeout { get; init; } = 10;

    /// <summary>
    /// Datagrams one address that has no proven connection (all its ports together) may have read in one poll,
    /// one port of it a quarter of that; the rest are dropped unparsed. Proven connections are never held to it.
    /// </summary>
    public int IntakeSharePerAddress { get; init; } = 256;

    /// <summary>Seconds of processor time a poll may spend reading the socket; what is left waits for the next poll.</summary>
    public double IntakeBudget { get; init; } = 0.004;

    /// <summary>Lines of one kind (dropped messages, refused connections, transport warnings) logged per <see cref="LogWindowSeconds"/>; the rest are counted.</summary>
    public int LogLinesPerWindow { get; init; } = 10;

    public double LogWindowSeconds { get; init; } = 10;

    /// <summary>
    /// Datagrams a match server's thread gathers, at most, before it sends them together in one system call (where
    /// the system has such a call); 1: each goes alone, at once.
    /// </summary>
    public int SendBatchDatagrams { get; init; } = 64;

    /// <summary>Seconds a gathered datagram waits at most for others to go with it, measured when the next is gathered or a match has flushed; at most 0.02 (a frame).</summary>
    public double SendBatchWait { get; init; } = 0.002;

    /// <summary>
    /// Seconds between runs of the transport library's own timers on a server whose links send straight to the
    /// socket: its time-outs, handshake and disconnect resends and pings, which it otherwise runs over every peer
    /// every frame. A silent peer is so closed after <see cref="DisconnectTimeout"/> and at most this much more.
    /// 0: every frame; never more than a tenth of the disconnect time-out.
    /// </summary>
    public double TransportTimerInterval { get; init; } = 0.1;

    /// <summary>Threads a match server steps its matches on, each match on one at a time; 0: one per processor.</summary>
    public int MatchThreads { get; init; }

    /// <summary>
    /// Settings from named values, as a deployment gives them (a settings file, the environment): each property by
    /// its own name with the prefix, for example "Net.MaxConnections"; a value missing or empty keeps the default.
    /// A value that is not a number of the right kind is an error, with its name.
    /// </summary>
    public static NetSettings FromValues(Func<string, string?> lookup, string prefix = "Net.")
    {
        var settings = new NetSettings();
        foreach (var property in typeof(NetSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (lookup(prefix + property.Name) is not { Length: > 0 } text) continue;
            object value;
            if (property.PropertyType == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) value = i;
            else if (property.PropertyType == typeof(double) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) value = d;
            else if (property.PropertyType == typeof(string)) value = text;
            else throw new FormatException($"{prefix}{property.Name} must be a {(property.PropertyType == typeof(int) ? "whole number" : "number")}, not \"{text}\"");
            property.SetValue(settings, value);
        }
        settings.Validate();
        return settings;
    }

    /// <summary>The names <see cref="FromValues"/> reads.</summary>
    public static IEnumerable<string> Names(string prefix = "Net.")
    {
        foreach (var property in typeof(NetSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
            yield return prefix + property.Name;
    }

    internal void Validate()
    {
        ArgumentException.ThrowIfNullOrEmpty(ConnectionKey);
        Positive(DisconnectTimeout, nameof(DisconnectTimeout));
        if (MaxMessageBytes is < 64 or > 1024 * 1024) throw new ArgumentOutOfRangeException(nameof(MaxMessageBytes));
        if (BadMessageLimit < 1) throw new ArgumentOutOfRangeException(nameof(BadMessageLimit));
        Positive(BadMessageLeakSeconds, nameof(BadMessageLeakSeconds));
        if (!(OffenderBanSeconds >= 0)) throw new ArgumentOutOfRangeException(nameof(OffenderBanSeconds));
        if (OffendersBeforeBan < 1) throw new ArgumentOutOfRangeException(nameof(OffendersBeforeBan));
        Positive(OffenderMemorySeconds, nameof(OffenderMemorySeconds));
        Positive(AckTimeout, nameof(AckTimeout));
        Positive(RefusalAnswerInterval, nameof(RefusalAnswerInterval));
        Positive(TimeSyncInterval, nameof(TimeSyncInterval));
        Positive(IdleTimeSyncInterval, nameof(IdleTimeSyncInterval));
        Positive(KeepAliveInterval, nameof(KeepAliveInterval));
        if (!(HoldDelay >= 0 && HoldDelay <= DisconnectTimeout / 4)) throw new ArgumentOutOfRangeException(nameof(HoldDelay), HoldDelay, "must be from 0 to a quarter of the disconnect time-out");
        if (MaxConnections < 1) throw new ArgumentOutOfRangeException(nameof(MaxConnections));
        if (MaxConnectionsPerAddress < 1) throw new ArgumentOutOfRangeException(nameof(MaxConnectionsPerAddress));
        Positive(ConnectRatePerAddress, nameof(ConnectRatePerAddress));
        if (ConnectBurstPerAddress < 1) throw new ArgumentOutOfRangeException(nameof(ConnectBurstPerAddress));
        Positive(MaxMessagesPerSecond, nameof(MaxMessagesPerSecond));
        if (MessageBurst < 1) throw new ArgumentOutOfRangeException(nameof(MessageBurst));
        Positive(HandshakeTimeout, nameof(HandshakeTimeout));
        Positive(PokeTimeout, nameof(PokeTimeout));
        Positive(ReadyTimeout, nameof(ReadyTimeout));
        Positive(IntakeBudget, nameof(IntakeBudget));
        if (IntakeSharePerAddress < 4) throw new ArgumentOutOfRangeException(nameof(IntakeSharePerAddress));
        if (LogLinesPerWindow < 1) throw new ArgumentOutOfRangeException(nameof(LogLinesPerWindow));
        Positive(LogWindowSeconds, nameof(LogWindowSeconds));
        if (SendBatchDatagrams is < 1 or > DirectSender.MaxBatch) throw new ArgumentOutOfRangeException(nameof(SendBatchDatagrams), SendBatchDatagrams, $"must be from 1 to {DirectSender.MaxBatch}");
        if (!(SendBatchWait is >= 0 and <= 0.02)) throw new ArgumentOutOfRangeException(nameof(SendBatchWait), SendBatchWait, "must be from 0 to 0.02");
        if (!(TransportTimerInterval >= 0) || double.IsInfinity(TransportTimerInterval)) throw new ArgumentOutOfRangeException(nameof(TransportTimerInterval), TransportTimerInterval, "must be 0 or a positive number");
        if (MatchThreads is < 0 or > 1024) throw new ArgumentOutOfRangeException(nameof(MatchThreads), MatchThreads, "must be from 0 (one per processor) to 1024");
    }

    static void Positive(double value, string name)
    {
        if (!(value > 0) || double.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, "must be a positive number");
    }
}
