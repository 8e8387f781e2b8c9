namespace Kestra.Net;

/// <summary>Message kinds the session itself uses; every kind below <see cref="NetSession.FirstUserKind"/> is reserved.</summary>
internal static class ControlKind
{
    /// <summary>Server to client: load the named map.</summary>
    public const byte LoadMap = 1;

    /// <summary>Client to server: the named map has loaded.</summary>
    public const byte MapLoaded = 2;

    /// <summary>Client to server: the client's send time, asking for the server's clock.</summary>
    public const byte TimeRequest = 3;

    /// <summary>Server to client: the request's time echoed, and the server's receive and send times.</summary>
    public const byte TimeReply = 4;
}
