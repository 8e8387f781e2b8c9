using Kestra.Net;

namespace Kestra.Game.Network.States;

/// <summary>The replicated state of an entity that has no properties, only an identity on every peer: an update carries no bits.</summary>
public abstract class EmptyState : NetState
{
    public sealed override int proxyMask => 0;
    public sealed override int controllerMask => 0;

    public sealed override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask) => true;

    public sealed override void Read(NetUpdateInfo info, BitReader stream) { }
}
