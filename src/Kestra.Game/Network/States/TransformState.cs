using Kestra.Net;

namespace Kestra.Game.Network.States;

/// <summary>
/// A state whose entity has a body in the scene: the transform group first (bit 1) in the state's wire form and,
/// when the state has an animator, the animator group second (bit 2). The transform and the animator step with the
/// state and keep or drop what a read brought with it.
/// </summary>
public abstract class TransformState<TFrame> : BufferedNetState<TFrame> where TFrame : TransformFrame<TFrame>, new()
{
    protected const int TransformBit = 1, AnimatorBit = 2;

    readonly TransformWire _wire;
    NetAnimatorSync? _animator;

    protected TransformState(TransformWire wire)
    {
        _wire = wire;
        Transform = new NetTransformPart(this, TransformBit);
    }

    public NetTransformPart Transform { get; }

    /// <summary>Gives the state its animator group, built by <paramref name="make"/> on this state and <see cref="AnimatorBit"/>.</summary>
    protected TAnimator WithAnimator<TAnimator>(Func<NetState, int, TAnimator> make) where TAnimator : NetAnimatorSync
    {
        var animator = make(this, AnimatorBit);
        _animator = animator;
        return animator;
    }

    /// <summary>Packs the transform group and the animator group, when the state has one.</summary>
    protected void PackBody(NetUpdateInfo info, BitWriter stream, ref int mask)
    {
        if (PackGroup(info, stream, ref mask, TransformBit)) WriteTransform(stream);
        if (_animator is not null && PackGroup(info, stream, ref mask, AnimatorBit)) _animator.Pack(info, stream);
    }

    /// <summary>Reads what <see cref="PackBody"/> wrote: the transform into the frame, the animator into its own buffer.</summary>
    protected void ReadBody(NetUpdateInfo info, BitReader stream, TFrame frame)
    {
        if (ReadGroup(info, stream, frame, TransformBit)) ReadTransform(stream, frame);
        if (_animator is not null && ReadGroup(info, stream, frame, AnimatorBit)) _animator.Read(info, stream);
    }

    /// <summary>
    /// Whether a group has a flag in the update's form: a snapshot carries latest-wins groups only, a rule both sides
    /// know, so the flags of the others would carry nothing there. Every other update carries every flag.
    /// </summary>
    bool InForm(NetUpdateInfo info, int bit) => !info.Snapshot || (LatestWinsMask & bit) != 0;

    /// <summary>Writes a group's flag when the form has one; true (and the bit cleared) when its values follow.
    /// A group outside the form stays pending.</summary>
    protected bool PackGroup(NetUpdateInfo info, BitWriter stream, ref int mask, int bit) => InForm(info, bit) && PackGroup(stream, ref mask, bit);

    /// <summary>Reads a group's flag when the form has one, as <see cref="PackGroup(NetUpdateInfo, BitWriter, ref int, int)"/> wrote it.</summary>
    protected bool ReadGroup(NetUpdateInfo info, BitReader stream, TFrame frame, int bit) => InForm(info, bit) && ReadGroup(stream, frame, bit);

    /// <summary>Moves the body on towards the frame's transform, when the frame carried one.</summary>
    protected void ApplyTransform(TFrame frame)
    {
        if ((frame.Bits & TransformBit) != 0) Transform.MoveTo(frame.Position, frame.Rotation);
    }

    void WriteTransform(BitWriter stream)
    {
        switch (_wire)
        {
            case TransformWire.YawByte:
                stream.WriteAngle(Transform.Yaw);
                break;
            case TransformWire.Full:
                stream.WriteFiniteVector3(Transform.Position);
                var rotation = Transform.Rotation;
                stream.WriteFiniteFloat(rotation.X);
                stream.WriteFiniteFloat(rotation.Y);
                stream.WriteFiniteFloat(rotation.Z);
                stream.WriteFiniteFloat(rotation.W);
                break;
            default:
                var position = Transform.Position;
                stream.WriteFiniteFloat(position.X);
                stream.WriteFiniteFloat(position.Z);
                if (_wire == TransformWire.GroundYawByte) stream.WriteAngle(Transform.Yaw);
                else stream.WriteFiniteFloat(Transform.Yaw);
                break;
        }
    }

    void ReadTransform(BitReader stream, TFrame frame)
    {
        switch (_wire)
        {
            case TransformWire.YawByte:
                frame.Rotation = NetTransformPart.FromYaw(stream.ReadAngle());
                break;
            case TransformWire.Full:
                frame.Position = stream.ReadFiniteVector3();
                var rotation = new Quaternion(stream.ReadFiniteFloat(), stream.ReadFiniteFloat(), stream.ReadFiniteFloat(), stream.ReadFiniteFloat());
                float length = rotation.Length();
                frame.Rotation = length > 1e-6f && float.IsFinite(length) ? Quaternion.Normalize(rotation) : Quaternion.Identity;
                break;
            default:
                float x = stream.ReadFiniteFloat(), z = stream.ReadFiniteFloat();
                frame.Position = new Vector3(x, 0, z);
                frame.Rotation = NetTransformPart.FromYaw(_wire == TransformWire.GroundYawByte ? stream.ReadAngle() : stream.ReadFiniteFloat());
                break;
        }
    }

    protected override void ReadCommitted() => _animator?.CommitRead();
    protected override void ReadFailed() => _animator?.AbortRead();

    protected override void StepProxy()
    {
        Transform.BeforeStep();
        _animator?.BeforeStep();
    }

    // Without an animator to drive, the owner's after step is the transform's snapshot alone.
    protected override bool OwnerAfterStepOnlyForSend => _animator is null;

    public override void AfterStep()
    {
        Transform.AfterStep();
        _animator?.AfterStep();
    }

    public override void Teleported() => Transform.Teleported();
}
