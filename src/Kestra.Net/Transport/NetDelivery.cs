namespace Kestra.Net;

public enum NetDelivery
{
    /// <summary>Resent until delivered, and delivered in the order sent.</summary>
    Reliable,

    /// <summary>Sent once; may be lost. Must fit in one datagram.</summary>
    Unreliable,
}
