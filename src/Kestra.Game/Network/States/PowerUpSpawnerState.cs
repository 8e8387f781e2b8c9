using Kestra.Net;

namespace Kestra.Game.Network.States;

/// <summary>The power-up spawner's replicated state: its transform as the yaw byte alone; a proxy reads the
/// position as the origin.</summary>
public sealed partial class PowerUpSpawnerState : TransformState<PowerUpSpawnerState.Frame>, IPowerUpSpawnerState
{
    public PowerUpSpawnerState() : base(TransformWire.YawByte) { }

    public override int proxyMask => 1;
    public override int LatestWinsMask => TransformBit;
    public override int controllerMask => 0;

    public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask)
    {
        PackBody(info, stream, ref mask);
        return true;
    }

    protected override void ReadGroups(NetUpdateInfo info, BitReader stream, Frame frame) => ReadBody(info, stream, frame);

    protected override void Apply(Frame frame) => ApplyTransform(frame);
}
