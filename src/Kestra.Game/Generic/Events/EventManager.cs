using System.Buffers;

namespace Kestra.Game.Generic.Events;

/// <summary>
/// The game-event bus of one match: listeners are called synchronously, in registration order. A listener whose
/// owning object was destroyed is dropped at the next send of its event.
/// </summary>
public sealed class EventManager
{
    Dictionary<GameEvent, List<Action<EventData>>> _listeners = [];

    public void RegisterListener(GameEvent type, Action<EventData> listener)
    {
        if (!_listeners.TryGetValue(type, out var list)) _listeners[type] = list = [];
        list.Add(listener);
    }

    public void SendEvent(GameEvent type, EventData? data = null)
    {
        if (!_listeners.TryGetValue(type, out var list)) return;
        list.RemoveAll(static l => !OwnerExists(l));
        int count = list.Count;
        if (count == 0) return;
        data ??= new EventData();
        data.GameEvent = type;

        // Deliver from a copy: listeners may register, clear or send (even this event) while we walk it.
        var batch = ArrayPool<Action<EventData>>.Shared.Rent(count);
        try
        {
            list.CopyTo(0, batch, 0, count);
            for (int i = 0; i < count; i++) batch[i](data);
        }
        finally
        {
            Array.Clear(batch, 0, count);
            ArrayPool<Action<EventData>>.Shared.Return(batch);
        }
    }

    /// <summary>Removes every listener; a delivery under way still finishes.</summary>
    public void Clear() => _listeners = [];

    static bool OwnerExists(Action<EventData> listener) => listener.Target switch
    {
        null => false,
        EngineObject obj => obj.Exists(),
        _ => true,
    };
}
