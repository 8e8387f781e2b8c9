/*
 * Replicates the goalkeeper on top of TransformState, which deals with the transform and animator
 * through PackBody, ReadBody and ApplyTransform. This class adds three value groups: setters mark
 * them changed, Pack writes them after the body, and ReadGroups and Apply carry them through a
 * Frame to the live fields.
 */
using Kestra.Net;

namespace Kestra.Game.Network.States;

/// <summary>
/// The goalkeeper's replicated state, written by the server. Groups in packing order: transform (x, z, yaw as a
/// float), animator, <c>GameID</c>, <c>HateValue</c>, <c>HeadShotGoal</c>.
/// </summary>
public sealed partial class GenzoState : TransformState<GenzoState.Frame>, IGenzoState
{
    const string Interface = nameof(IGenzoState);
    /// <summary>
    /// Bits 1 and 2 are left to the base class, and proxyMask counts them in: 1 + 2 + 4 + 8 + 16 is
    /// 31.
    /// </summary>
    const int GameIDBit = 4, HateValueBit = 8, HeadShotGoalBit = 16;

    readonly GenzoAnimatorSync _animator;
    ushort _gameID;
    float _hateValue;
    bool _headShotGoal;

    /// <summary>
    /// The animator is made in a callback because WithAnimator supplies the group bit; the static
    /// lambda captures nothing.
    /// </summary>
    public GenzoState() : base(TransformWire.GroundYawFloat) => _animator = WithAnimator(static (state, bit) => new GenzoAnimatorSync(state, bit));

    public override int proxyMask => 31;
    public override int LatestWinsMask => TransformBit | HateValueBit;
    public override int controllerMask => 20;

    public IGenzoAnimatorSync AnimatorSync => _animator;
    public Action? GameIDChanged { get; set; }

    public ushort GameID { get => _gameID; set => SetProperty(ref _gameID, value, GameIDBit, Interface, nameof(GameID), GameIDChanged, nameof(GameIDChanged)); }
    /// <summary>
    /// Passes the byte conversion along because the value travels in 1/255 steps, so a finer change
    /// could not reach a receiver.
    /// </summary>
    public float HateValue { get => _hateValue; set => SetByteProperty(ref _hateValue, value, NetPacking.ZeroToOneToByte, HateValueBit, Interface, nameof(HateValue)); }
    public bool HeadShotGoal { get => _headShotGoal; set => SetProperty(ref _headShotGoal, value, HeadShotGoalBit, Interface, nameof(HeadShotGoal)); }

    public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask)
    {
        // The body goes first, as ReadGroups calls ReadBody first; swapping one side alone would
        // misread every group.
        PackBody(info, stream, ref mask);
        if (PackGroup(info, stream, ref mask, GameIDBit)) stream.WriteUInt16(_gameID);
        if (PackGroup(info, stream, ref mask, HateValueBit)) stream.WriteZeroToOne(_hateValue);
        if (PackGroup(info, stream, ref mask, HeadShotGoalBit)) stream.WriteBool(_headShotGoal);
        return true;
    }

    protected override void ReadGroups(NetUpdateInfo info, BitReader stream, Frame frame)
    {
        ReadBody(info, stream, frame);
        if (ReadGroup(info, stream, frame, GameIDBit)) frame.GameID = stream.ReadUInt16();
        if (ReadGroup(info, stream, frame, HateValueBit)) frame.HateValue = stream.ReadZeroToOne();
        if (ReadGroup(info, stream, frame, HeadShotGoalBit)) frame.HeadShotGoal = stream.ReadBool();
    }

    protected override void Apply(Frame frame)
    {
        ApplyTransform(frame);
        // Saved before the overwrite, so the callback below can tell a new id from a repeated one
        // and runs once all fields are set.
        ushort oldGameID = _gameID;
        _gameID = frame.GameID;
        _hateValue = frame.HateValue;
        _headShotGoal = frame.HeadShotGoal;
        if (_gameID != oldGameID) Notify(GameIDChanged, nameof(GameIDChanged));
    }
}
