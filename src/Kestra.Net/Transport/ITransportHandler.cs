using System.Net;

namespace Kestra.Net;

/// <summary>What the transport reports to its session, always from inside <see cref="UdpTransport.Receive"/>.</summary>
internal interface ITransportHandler
{
    void OnLinkConnected(TransportLink link);

    /// <summary>A link closed; <see cref="TransportLink.WasConnected"/> is false when a connect attempt failed.</summary>
    void OnLinkDisconnected(TransportLink link, NetDisconnectReason reason, string detail);

    /// <summary>One message; the bytes are valid only during the call.</summary>
    void OnLinkReceived(TransportLink link, byte[] data, int offset, int count);

    /// <summary>Something from the link that the channels could not take: a bad datagram, or a message over the size limit.</summary>
    void OnLinkFault(TransportLink link, string reason);

    /// <summary>Whether to take a connection request from this address: null to take it, else why not.</summary>
    string? Admit(IPEndPoint from);

    /// <summary>Whether a refused request from this address may be answered now; otherwise it is dropped unanswered.</summary>
    bool MayAnswerRefusal(IPEndPoint from);

    /// <summary>A connection request was refused.</summary>
    void OnRefused(IPEndPoint from, string reason);

    void OnNetworkError(IPEndPoint endPoint, string error);
}
