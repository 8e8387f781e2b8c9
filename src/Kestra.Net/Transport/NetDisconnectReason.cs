namespace Kestra.Net;

public enum NetDisconnectReason
{
    /// <summary>The other side closed the connection.</summary>
    RemoteClosed,

    /// <summary>Nothing arrived from the other side within the disconnect time-out.</summary>
    TimedOut,

    /// <summary>This side closed it (a disconnect or a shutdown).</summary>
    LocalClosed,

    /// <summary>This side closed it because the other kept sending messages that could not be accepted.</summary>
    BadInput,

    /// <summary>The network reported the other side unreachable.</summary>
    NetworkError,
}
