namespace Kestra.Net;

/// <summary>Which peers pass an event on and where its handlers run.</summary>
public enum NetEventRoute
{
    /// <summary>Only the server passes it on; it runs only on a client that received it.</summary>
    ServerToClients,

    /// <summary>Only a client passes it on; it runs only on the server, when received.</summary>
    ClientToServer,

    /// <summary>Every peer passes it on; it runs on every peer, the raiser included.</summary>
    Everyone,

    /// <summary>Every peer passes it on; it runs on every peer that received it.</summary>
    EveryoneButRaiser,
}
