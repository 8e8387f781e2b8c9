namespace Kestra.Net;

public enum NetDelivery
{
    /// <summary>Resent until delivered, and delivered in the order sent.</summary>
    Reliable,

    /// <summary>Sent once; may be lost. Must fit in one datagram.</summary>
    Unreliable,

    /// <summary>
    /// As <see cref="Unreliable"/>, but it may wait up to <see cref="NetSettings.HoldDelay"/> for other traffic to
    /// ride with instead of taking a datagram of its own: for what is not late by then (an acknowledgement, say).
    /// </summary>
    Piggyback,
}
