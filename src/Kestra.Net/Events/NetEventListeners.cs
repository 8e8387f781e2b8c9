using Kestra.Engine;

namespace Kestra.Net;

/// <summary>
/// The objects that receive a world's network events and session callbacks, in registration order. One list
/// lives in each world and outlasts its sessions, so a listener registered before a connect still hears it.
/// </summary>
public sealed class NetEventListeners
{
    static readonly WorldLocal<NetEventListeners?> OfWorld = new();

    readonly List<object> _listeners = [];
    object[]? _snapshot;

    /// <summary>The list of <paramref name="world"/>, made on first use.</summary>
    public static NetEventListeners Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (OfWorld.In(world) is { } listeners) return listeners;
        listeners = new NetEventListeners();
        using (world.Enter()) OfWorld.Value = listeners;
        return listeners;
    }

    public int Count => _listeners.Count;

    /// <summary>Adds a listener; one already in the list stays where it is.</summary>
    public void Add(object listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_listeners.Contains(listener)) return;
        _listeners.Add(listener);
        _snapshot = null;
    }

    public bool Remove(object listener)
    {
        if (!_listeners.Remove(listener)) return false;
        _snapshot = null;
        return true;
    }

    public bool Contains(object listener) => _listeners.Contains(listener);

    /// <summary>The listeners as they are now; a listener added or removed while they are called takes effect after.</summary>
    internal object[] Snapshot() => _snapshot ??= [.. _listeners];
}
