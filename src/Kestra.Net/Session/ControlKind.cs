namespace Kestra.Net;

/// <summary>Message kinds the session itself uses; every kind below <see cref="NetSession.FirstUserKind"/> is reserved.</summary>
internal static class ControlKind
{
    /// <summary>Server to client: load the named map.</summary>
    public const byte LoadMap = 1;

    /// <summary>Client to server: the named map has loaded.</summary>
    public const byte MapLoaded = 2;

    /// <summary>Client to server: a request number (16 bits), asking for the server's clock; the client keeps its send time.</summary>
    public const byte TimeRequest = 3;

    /// <summary>
    /// Server to client: the request's number echoed (16 bits), the server's send time (a double), and how long the
    /// request waited on the server (16 bits, in units of <see cref="TimeHeldUnit"/> seconds).
    /// </summary>
    public const byte TimeReply = 4;

    /// <summary>Seconds per unit of a clock reply's wait on the server: the wait is known to a tenth of a millisecond.</summary>
    public const double TimeHeldUnit = 1e-4;
}
