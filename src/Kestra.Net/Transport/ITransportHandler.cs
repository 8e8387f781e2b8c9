namespace Kestra.Net;

/// <summary>What the transport reports to its session, always from inside <see cref="UdpTransport.Receive"/>.</summary>
internal interface ITransportHandler
{
    void OnLinkConnected(TransportLink link);

    /// <summary>A link closed; <see cref="TransportLink.WasConnected"/> is false when a connect attempt failed.</summary>
    void OnLinkDisconnected(TransportLink link, NetDisconnectReason reason, string detail);

    /// <summary>One message; the bytes are valid only during the call.</summary>
    void OnLinkReceived(TransportLink link, byte[] data, int offset, int count);
}
