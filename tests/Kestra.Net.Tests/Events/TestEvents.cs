/*
 * Supplies the ping event used by the event tests. The handler ties the IPing type and its id to
 * new Ping instances, and hands an arrived ping to a receiver along with its connection; the
 * recorder is such a receiver and keeps both for the tests to check.
 */
namespace Kestra.Net.Tests.Events;

public interface IPing : INetEvent
{
    int Value { get; set; }
}

public interface IPingReceiver
{
    void OnEvent(IPing evnt, NetConnection? cn);
}

/// <summary>A small event for the hub's tests: one number, everyone but the raiser.</summary>
public sealed class Ping() : NetEvent(EventId, NetEventRoute.EveryoneButRaiser, NetDelivery.Reliable), IPing
{
    public const ushort EventId = 100;

    public int Value { get; set; }
    public override void Pack(BitWriter stream, NetConnection? connection) => stream.WriteInt32(Value);
    /// <summary>
    /// Must read just what Pack writes, four bytes, since a message with bytes left over is
    /// rejected.
    /// </summary>
    public override void Read(BitReader stream, NetConnection? connection) => Value = stream.ReadInt32();
    public override void Free() => Value = 0;
}

public sealed class PingHandler : INetEventHandler
{
    public Type eventType => typeof(IPing);
    public ushort eventId => Ping.EventId;
    public NetEvent Create() => new Ping();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        // An event or target of another type, or null, is passed over without an error.
        if (evnt is IPing e && target is IPingReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}

sealed class PingRecorder : IPingReceiver
{
    public List<int> Values { get; } = [];
    public List<NetConnection?> Connections { get; } = [];
    public Action? OnEach { get; set; }

    public void OnEvent(IPing evnt, NetConnection? cn)
    {
        Values.Add(evnt.Value);
        Connections.Add(cn);
        // Runs after both lists are filled, so a hook that throws still leaves the event recorded.
        OnEach?.Invoke();
    }
}
