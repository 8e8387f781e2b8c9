namespace Kestra.Game.Generic.Events;

/// <summary>
/// The game-event bus of one match: listeners are called synchronously, in registration order. A listener whose
/// owning object was destroyed is dropped at the next send of its event.
/// </summary>
/// <remarks>
/// Components send and hear typed records (<see cref="Send{T}"/>, <see cref="Listen{T}"/>) or nothing
/// (<see cref="Send(BusEvent)"/>, <see cref="Listen(BusEvent, Action)"/>). A typed send to typed listeners builds no
/// <see cref="EventData"/>: the bag is made once per send, and only when a listener of the bag form hears it.
/// </remarks>
public sealed class EventManager
{
    abstract class Entry(Delegate handler)
    {
        public object? Owner => handler.Target;

        public Delegate Handler => handler;

        public abstract void Deliver(EventData data);
    }

    sealed class BagEntry(Action<EventData> handler) : Entry(handler)
    {
        public override void Deliver(EventData data) => handler(data);
    }

    sealed class PlainEntry(Action handler) : Entry(handler)
    {
        public override void Deliver(EventData data) => handler();

        public void Deliver() => handler();
    }

    sealed class TypedEntry<T>(Action<T> handler) : Entry(handler) where T : struct, IGameEventPayload<T>
    {
        public override void Deliver(EventData data) => handler(T.From(data));

        public void Deliver(in T payload) => handler(payload);
    }

    Dictionary<GameEvent, List<Entry>> _listeners = [];

    // Entries taken back by Unlisten, for the next Listen of an equal delegate: an owner put away and handed out
    // again (a pooled power-up) hears again without a new entry. An entry holds nothing but its delegate.
    readonly List<Entry> _spare = [];
    const int MaxSpare = 32;

    public void Listen<T>(BusEvent<T> e, Action<T> listener) where T : struct, IGameEventPayload<T> =>
        Add(e.Id, TakeSpare<T>(listener) ?? new TypedEntry<T>(listener));

    TypedEntry<T>? TakeSpare<T>(Action<T> listener) where T : struct, IGameEventPayload<T>
    {
        for (int i = 0; i < _spare.Count; i++)
        {
            if (_spare[i] is not TypedEntry<T> typed || !typed.Handler.Equals(listener)) continue;
            _spare[i] = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            return typed;
        }
        return null;
    }

    public void Listen(BusEvent e, Action listener) => Add(e.Id, new PlainEntry(listener));

    /// <summary>
    /// Takes back a listener given to <see cref="Listen{T}"/>, the first registration of an equal delegate: for an owner
    /// that stays alive but stops hearing (put away for reuse). A delivery under way still reaches it.
    /// </summary>
    public void Unlisten<T>(BusEvent<T> e, Action<T> listener) where T : struct, IGameEventPayload<T>
    {
        if (!_listeners.TryGetValue(e.Id, out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is TypedEntry<T> && list[i].Handler.Equals(listener))
            {
                if (_spare.Count < MaxSpare) _spare.Add(list[i]);
                list.RemoveAt(i);
                return;
            }
    }

    /// <summary>A listener of the bag form: the network bridge and the bag's own behaviour; components listen typed.</summary>
    public void RegisterListener(GameEvent type, Action<EventData> listener) => Add(type, new BagEntry(listener));

    public void Send<T>(BusEvent<T> e, in T payload) where T : struct, IGameEventPayload<T>
    {
        if (Live(e.Id) is not { } list) return;
        var batch = Snapshot(list, out int count);
        try
        {
            EventData? data = null;
            for (int i = 0; i < count; i++)
            {
                switch (batch[i])
                {
                    case TypedEntry<T> typed: typed.Deliver(payload); break;
                    case PlainEntry plain: plain.Deliver(); break;
                    case var other:
                        if (data is null) { data = payload.ToEventData(); data.GameEvent = e.Id; }
                        other.Deliver(data);
                        break;
                }
            }
        }
        finally { Release(batch, count); }
    }

    public void Send(BusEvent e)
    {
        if (Live(e.Id) is not { } list) return;
        var batch = Snapshot(list, out int count);
        try
        {
            EventData? data = null;
            for (int i = 0; i < count; i++)
            {
                if (batch[i] is PlainEntry plain) { plain.Deliver(); continue; }
                data ??= new EventData(e.Id);
                batch[i].Deliver(data);
            }
        }
        finally { Release(batch, count); }
    }

    /// <summary>Sends a bag: the network bridge and the bag's own behaviour; components send typed.</summary>
    public void SendEvent(GameEvent type, EventData? data = null)
    {
        if (Live(type) is not { } list) return;
        data ??= new EventData();
        data.GameEvent = type;
        var batch = Snapshot(list, out int count);
        try
        {
            for (int i = 0; i < count; i++) batch[i].Deliver(data);
        }
        finally { Release(batch, count); }
    }

    /// <summary>Removes every listener; a delivery under way still finishes.</summary>
    public void Clear() => _listeners = [];

    void Add(GameEvent type, Entry entry)
    {
        if (!_listeners.TryGetValue(type, out var list)) _listeners[type] = list = [];
        list.Add(entry);
    }

    List<Entry>? Live(GameEvent type)
    {
        if (!_listeners.TryGetValue(type, out var list)) return null;
        list.RemoveAll(static l => !OwnerExists(l.Owner));
        return list.Count == 0 ? null : list;
    }

    // Deliver from a copy: listeners may register, clear or send (even this event) while we walk it.
    // The copies the sends under way walk, one per depth (a listener may send), kept by the bus: the shared array
    // pool lets go of its arrays at a full collection, and the send after one allocated again.
    readonly List<Entry[]> _batches = [];
    int _depth;

    Entry[] Snapshot(List<Entry> list, out int count)
    {
        count = list.Count;
        if (_depth == _batches.Count) _batches.Add(new Entry[Math.Max(8, count)]);
        var batch = _batches[_depth];
        if (batch.Length < count) _batches[_depth] = batch = new Entry[Math.Max(count, 2 * batch.Length)];
        _depth++;
        list.CopyTo(0, batch, 0, count);
        return batch;
    }

    void Release(Entry[] batch, int count)
    {
        Array.Clear(batch, 0, count);
        _depth--;
    }

    static bool OwnerExists(object? owner) => owner switch
    {
        null => false,
        EngineObject obj => obj.Exists(),
        _ => true,
    };
}
