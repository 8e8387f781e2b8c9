namespace Kestra.Net;

/// <summary>Makes and delivers the events of one id: the entry of the event table for that id.</summary>
public interface INetEventHandler
{
    /// <summary>The event's interface type, by which game code asks for a new event.</summary>
    Type eventType { get; }

    ushort eventId { get; }

    NetEvent Create();

    /// <summary>Hands the event to <paramref name="target"/> when the target takes events of this kind; otherwise nothing.</summary>
    void Dispatch(NetEvent? evnt, object? target);
}
