using Kestra.Net;

namespace Kestra.Game;

/// <summary>The replicated state of the cutouts set: no properties, so an update carries no bits.</summary>
public sealed class CutoutsState : NetState, ICutoutsState
{
    public override int proxyMask => 0;
    public override int controllerMask => 0;

    public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask) => true;

    public override void Read(NetUpdateInfo info, BitReader stream) { }
}
