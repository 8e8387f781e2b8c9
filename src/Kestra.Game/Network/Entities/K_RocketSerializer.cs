using Kestra.Game.Network.States;

namespace Kestra.Game.Network.Entities;

/// <summary>A rocket's entity: the server publishes whether it flies, and a client's copy follows.</summary>
public sealed class K_RocketSerializer : K_AttackPropSerializer
{
    IRocketState? State => Entity?.State as IRocketState;

    /// <summary>Server: the rocket's flag for the clients.</summary>
    public void Publish(bool active)
    {
        if (Entity is { IsOwner: true } && State is { } state) state.IsActive = active;
    }

    /// <summary>Client: whether the server's rocket flies; null when there is no state yet.</summary>
    public bool? ServerActive => Entity is { IsOwner: false } && State is { } state ? state.IsActive : null;
}
