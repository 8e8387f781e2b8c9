/*
 * Moves the goalkeeper's values between peers: setters mark a change under a group bit and Pack
 * writes the groups picked by the mask, while on the receiving side ReadGroups decodes into a
 * Frame and Apply copies that frame to the live fields. The transform and the animator are helper
 * parts built with this state and their own bit, and the step calls are passed on to both. The
 * animator reads straight from the stream instead of through the frame, so it is told separately
 * how a read ended.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>
/// The goalkeeper's replicated state, written by the server. Groups in packing order: transform (x, z, yaw as a
/// float), animator, <c>GameID</c>, <c>HateValue</c>, <c>HeadShotGoal</c>.
/// </summary>
public sealed partial class GenzoState : BufferedNetState<GenzoState.Frame>, IGenzoState
{
    const string Interface = nameof(IGenzoState);
    const int TransformBit = 1, AnimatorBit = 2, GameIDBit = 4, HateValueBit = 8, HeadShotGoalBit = 16;

    readonly NetTransformPart _transform;
    readonly GenzoAnimatorSync _animator;
    ushort _gameID;
    float _hateValue;
    bool _headShotGoal;

    public GenzoState()
    {
        _transform = new NetTransformPart(this, TransformBit);
        _animator = new GenzoAnimatorSync(this, AnimatorBit);
    }

    /// <summary>
    /// 31 is 1 + 2 + 4 + 8 + 16, all five groups; a sixth group would need bit 32 and a mask of 63.
    /// </summary>
    public override int proxyMask => 31;
    public override int LatestWinsMask => TransformBit | HateValueBit;
    /// <summary>
    /// 20 is 4 + 16: GameID and HeadShotGoal.
    /// </summary>
    public override int controllerMask => 20;

    public NetTransformPart Transform => _transform;
    public IGenzoAnimatorSync AnimatorSync => _animator;
    public Action? GameIDChanged { get; set; }

    public ushort GameID
    {
        get => _gameID;
        // The callback depends on SetProperty returning true, and by then the field has been
        // passed by ref, so a listener can read the new id.
        set { if (SetProperty(ref _gameID, value, GameIDBit, Interface, nameof(GameID))) Notify(GameIDChanged, nameof(GameIDChanged)); }
    }

    public float HateValue { get => _hateValue; set => SetProperty(ref _hateValue, value, HateValueBit, Interface, nameof(HateValue)); }
    public bool HeadShotGoal { get => _headShotGoal; set => SetProperty(ref _headShotGoal, value, HeadShotGoalBit, Interface, nameof(HeadShotGoal)); }

    public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask)
    {
        if (PackGroup(stream, ref mask, TransformBit))
        {
            var position = _transform.Position;
            stream.WriteFiniteFloat(position.X);
            // The height is left out of the update; ReadGroups puts 0 in its place.
            stream.WriteFiniteFloat(position.Z);
            stream.WriteFiniteFloat(_transform.Yaw);
        }
        if (PackGroup(stream, ref mask, AnimatorBit)) _animator.Pack(info, stream);
        if (PackGroup(stream, ref mask, GameIDBit)) stream.WriteUInt16(_gameID);
        if (PackGroup(stream, ref mask, HateValueBit)) stream.WriteZeroToOne(_hateValue);
        if (PackGroup(stream, ref mask, HeadShotGoalBit)) stream.WriteBool(_headShotGoal);
        return true;
    }

    /// <summary>
    /// Must take the groups in the order and with the widths Pack uses: the stream has no field
    /// names, so one mismatch shifts everything read after it.
    /// </summary>
    protected override void ReadGroups(NetUpdateInfo info, BitReader stream, Frame frame)
    {
        if (ReadGroup(stream, frame, TransformBit))
        {
            float x = stream.ReadFiniteFloat(), z = stream.ReadFiniteFloat();
            frame.Position = new Vector3(x, 0, z);
            frame.Rotation = NetTransformPart.FromYaw(stream.ReadFiniteFloat());
        }
        if (ReadGroup(stream, frame, AnimatorBit))
        {
            _animator.Read(info, stream);
        }
        if (ReadGroup(stream, frame, GameIDBit)) frame.GameID = stream.ReadUInt16();
        if (ReadGroup(stream, frame, HateValueBit)) frame.HateValue = stream.ReadZeroToOne();
        if (ReadGroup(stream, frame, HeadShotGoalBit)) frame.HeadShotGoal = stream.ReadBool();
    }

    /// <summary>
    /// Lets the animator keep what it read in ReadGroups; ReadFailed is the counterpart that drops
    /// it.
    /// </summary>
    protected override void ReadCommitted() => _animator.CommitRead();
    protected override void ReadFailed() => _animator.AbortRead();

    protected override void Apply(Frame frame)
    {
        // The transform moves only when its group is in this frame, but the three fields below are
        // copied regardless of Bits. The frame must therefore already hold the current values of
        // groups that did not arrive.
        if ((frame.Bits & TransformBit) != 0) _transform.MoveTo(frame.Position, frame.Rotation);
        ushort oldGameID = _gameID;
        _gameID = frame.GameID;
        _hateValue = frame.HateValue;
        _headShotGoal = frame.HeadShotGoal;
        // Runs after all fields are written, so a listener sees the hate value and goal flag of
        // the same frame as the new id.
        if (_gameID != oldGameID) Notify(GameIDChanged, nameof(GameIDChanged));
    }

    public override void BeforeStep()
    {
        base.BeforeStep();
        _transform.BeforeStep();
        _animator.BeforeStep();
    }

    public override void AfterStep()
    {
        _transform.AfterStep();
        _animator.AfterStep();
    }

    public override void Teleported() => _transform.Teleported();
}
