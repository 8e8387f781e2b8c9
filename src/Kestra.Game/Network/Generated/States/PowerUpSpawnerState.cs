/*
 * Replicates a spawner's facing through a single group: Pack writes the yaw as an angle,
 * ReadGroups turns it back into a rotation in the Frame, and Apply hands that to the transform
 * part, which also gets the step and teleport calls.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>The power-up spawner's replicated state: its transform as the yaw byte alone; a proxy reads the
/// position as the origin.</summary>
public sealed partial class PowerUpSpawnerState : BufferedNetState<PowerUpSpawnerState.Frame>, IPowerUpSpawnerState
{
    const int TransformBit = 1;

    readonly NetTransformPart _transform;

    public PowerUpSpawnerState() => _transform = new NetTransformPart(this, TransformBit);

    public override int proxyMask => 1;
    public override int LatestWinsMask => TransformBit;
    public override int controllerMask => 0;

    public NetTransformPart Transform => _transform;

    public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask)
    {
        if (PackGroup(stream, ref mask, TransformBit)) stream.WriteAngle(_transform.Yaw);
        return true;
    }

    protected override void ReadGroups(NetUpdateInfo info, BitReader stream, Frame frame)
    {
        // Reads the group's presence bit by hand; when it is false no angle follows, and
        // TransformBit is not set.
        if (!stream.ReadBool()) return;
        frame.Rotation = NetTransformPart.FromYaw(stream.ReadAngle());
        frame.Bits |= TransformBit;
    }

    protected override void Apply(Frame frame)
    {
        // No position travels, so the move goes to zero with the received rotation.
        if ((frame.Bits & TransformBit) != 0) _transform.MoveTo(Vector3.Zero, frame.Rotation);
    }

    public override void BeforeStep()
    {
        base.BeforeStep();
        _transform.BeforeStep();
    }

    public override void AfterStep() => _transform.AfterStep();

    public override void Teleported() => _transform.Teleported();
}
