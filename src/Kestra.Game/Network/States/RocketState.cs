/*
 * Replicates a rocket's body and its active flag. Pack writes the transform group through PackBody
 * and then IsActive; ReadGroups takes them in the same order into a Frame, from which Apply moves
 * the body and sets the flag.
 */
using Kestra.Net;

namespace Kestra.Game.Network.States;

/// <summary>A goalkeeper rocket's replicated state, written by the server: transform (position and rotation in
/// full), then <c>IsActive</c>.</summary>
public sealed partial class RocketState : TransformState<RocketState.Frame>, IRocketState
{
    const string Interface = nameof(IRocketState);
    /// <summary>
    /// The same bit as the base class's AnimatorBit, free here because this state never calls
    /// WithAnimator.
    /// </summary>
    const int IsActiveBit = 2;

    bool _isActive;

    public RocketState() : base(TransformWire.Full) { }

    public override int proxyMask => 3;
    public override int LatestWinsMask => TransformBit;
    public override int controllerMask => 0;

    public bool IsActive { get => _isActive; set => SetProperty(ref _isActive, value, IsActiveBit, Interface, nameof(IsActive)); }

    public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask)
    {
        PackBody(info, stream, ref mask);
        // This overload takes no update info and so skips the snapshot test; ReadGroups must use
        // the matching one, or the two sides would disagree on whether a flag is there.
        if (PackGroup(stream, ref mask, IsActiveBit)) stream.WriteBool(_isActive);
        return true;
    }

    protected override void ReadGroups(NetUpdateInfo info, BitReader stream, Frame frame)
    {
        ReadBody(info, stream, frame);
        if (ReadGroup(stream, frame, IsActiveBit)) frame.IsActive = stream.ReadBool();
    }

    protected override void Apply(Frame frame)
    {
        ApplyTransform(frame);
        _isActive = frame.IsActive;
    }
}
