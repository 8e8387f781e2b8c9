namespace Kestra.Net;

/// <summary>What every event interface of an event table shares.</summary>
public interface INetEvent
{
    /// <summary>The connection the event arrived on; null when it was made on this peer.</summary>
    NetConnection? Connection { get; }
}
