namespace Kestra.Game.Generic.Events;

/// <summary>
/// A typed payload of the match bus: the one place that knows how its values stand in an <see cref="EventData"/>.
/// Typed senders and listeners exchange the record itself; the bag is built only for a listener that still reads
/// it (the network bridge, the duplicate-key behaviour), and read back for a typed listener of a bag.
/// </summary>
public interface IGameEventPayload<TSelf> where TSelf : struct, IGameEventPayload<TSelf>
{
    EventData ToEventData();

    static abstract TSelf From(EventData data);
}
