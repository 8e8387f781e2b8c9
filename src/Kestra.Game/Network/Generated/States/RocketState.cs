/*
 * Replicates a rocket in two groups: Pack writes those picked by the mask, ReadGroups decodes them
 * into a Frame in the same order, and Apply moves the transform part and sets the active flag from
 * that frame. The step and teleport calls are passed on to the transform part, which holds the
 * position and rotation itself.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>A goalkeeper rocket's replicated state, written by the server: transform (position and rotation in
/// full), then <c>IsActive</c>.</summary>
public sealed partial class RocketState : BufferedNetState<RocketState.Frame>, IRocketState
{
    const string Interface = nameof(IRocketState);
    const int TransformBit = 1, IsActiveBit = 2;

    readonly NetTransformPart _transform;
    bool _isActive;

    public RocketState() => _transform = new NetTransformPart(this, TransformBit);

    /// <summary>
    /// 3 is 1 + 2, both groups.
    /// </summary>
    public override int proxyMask => 3;
    public override int LatestWinsMask => TransformBit;
    public override int controllerMask => 0;

    public NetTransformPart Transform => _transform;

    public bool IsActive { get => _isActive; set => SetProperty(ref _isActive, value, IsActiveBit, Interface, nameof(IsActive)); }

    public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask)
    {
        if (PackGroup(stream, ref mask, TransformBit))
        {
            stream.WriteFiniteVector3(_transform.Position);
            var rotation = _transform.Rotation;
            stream.WriteFiniteFloat(rotation.X);
            stream.WriteFiniteFloat(rotation.Y);
            stream.WriteFiniteFloat(rotation.Z);
            stream.WriteFiniteFloat(rotation.W);
        }
        if (PackGroup(stream, ref mask, IsActiveBit)) stream.WriteBool(_isActive);
        return true;
    }

    protected override void ReadGroups(NetUpdateInfo info, BitReader stream, Frame frame)
    {
        if (ReadGroup(stream, frame, TransformBit))
        {
            frame.Position = stream.ReadFiniteVector3();
            // C# evaluates arguments from left to right, so the four reads match the X, Y, Z, W
            // order of Pack.
            var rotation = new Quaternion(stream.ReadFiniteFloat(), stream.ReadFiniteFloat(), stream.ReadFiniteFloat(), stream.ReadFiniteFloat());
            float length = rotation.Length();
            // Received components need not have length 1: (0, 0, 0, 2) becomes (0, 0, 0, 1).
            // Normalizing a zero quaternion would give NaN, and components near 1e20 overflow the
            // squared length to infinity, so both cases fall back to identity.
            frame.Rotation = length > 1e-6f && float.IsFinite(length) ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        }
        if (ReadGroup(stream, frame, IsActiveBit)) frame.IsActive = stream.ReadBool();
    }

    protected override void Apply(Frame frame)
    {
        if ((frame.Bits & TransformBit) != 0) _transform.MoveTo(frame.Position, frame.Rotation);
        // Copied without a look at Bits, so the frame must carry the earlier flag when its group
        // did not arrive.
        _isActive = frame.IsActive;
    }

    public override void BeforeStep()
    {
        base.BeforeStep();
        _transform.BeforeStep();
    }

    public override void AfterStep() => _transform.AfterStep();

    public override void Teleported() => _transform.Teleported();
}
