namespace Kestra.Net;

/// <summary>Datagrams and their UDP payload bytes a session's socket sent and received.</summary>
public readonly record struct NetTraffic(long DatagramsSent, long BytesSent, long DatagramsReceived, long BytesReceived)
{
    /// <summary>IPv4 and UDP headers of one datagram, without options.</summary>
    public const int HeaderBytes = 28;

    public long WireBytesSent => BytesSent + DatagramsSent * HeaderBytes;
    public long WireBytesReceived => BytesReceived + DatagramsReceived * HeaderBytes;

    public static NetTraffic operator -(NetTraffic a, NetTraffic b) =>
        new(a.DatagramsSent - b.DatagramsSent, a.BytesSent - b.BytesSent, a.DatagramsReceived - b.DatagramsReceived, a.BytesReceived - b.BytesReceived);

    public static NetTraffic operator +(NetTraffic a, NetTraffic b) =>
        new(a.DatagramsSent + b.DatagramsSent, a.BytesSent + b.BytesSent, a.DatagramsReceived + b.DatagramsReceived, a.BytesReceived + b.BytesReceived);
}
