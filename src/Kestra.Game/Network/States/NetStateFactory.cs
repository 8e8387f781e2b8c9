using Kestra.Net;

namespace Kestra.Game.Network.States;

/// <summary>Makes <typeparamref name="TState"/>s for the entities whose state interface is <typeparamref name="TInterface"/>.</summary>
public sealed class NetStateFactory<TState, TInterface> : INetStateFactory where TState : NetState, TInterface, new()
{
    public Type stateType => typeof(TInterface);
    public NetState Create() => new TState();
}
