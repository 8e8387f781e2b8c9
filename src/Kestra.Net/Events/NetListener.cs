using Kestra.Engine;

namespace Kestra.Net;

/// <summary>
/// A component that receives network events (through the receiver interfaces it implements) and the session
/// callbacks. It is registered with its world's listeners while it is switched on.
/// </summary>
public abstract class NetListener : Component
{
    /// <summary>Registers the listener (again); harmless when it is registered already.</summary>
    public void Register() => NetEventListeners.Of(World).Add(this);

    protected sealed override void OnEnabled() => Register();

    protected sealed override void OnDisabled() => NetEventListeners.Of(World).Remove(this);

    /// <summary>The network map this peer was asked to load has loaded.</summary>
    public virtual void OnMapLoadDone(string map) { }

    /// <summary>Client: the connection to the server closed.</summary>
    public virtual void OnDisconnectedFromServer(NetConnection connection) { }

    /// <summary>Server: a client connected.</summary>
    public virtual void OnClientConnected(NetConnection connection) { }

    /// <summary>Server: a client's connection closed.</summary>
    public virtual void OnClientDisconnected(NetConnection connection) { }

    /// <summary>Server: a client reported the network map loaded.</summary>
    public virtual void OnClientLoadedMap(NetConnection connection) { }
}
