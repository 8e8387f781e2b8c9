/*
 * Supplies a two-group replicated state whose traffic and stepping tests can observe. A setter
 * hands its group's bit to SetProperty, Pack writes the groups, ReadGroups reads them into a Frame
 * on the receiving side, and Apply moves that frame into the fields. Packs and Steps only record
 * calls, for tests to assert on.
 */
namespace Kestra.Net.Tests.Entities;

public interface ICounterState;

/// <summary>A small state for the runtime's tests: a count (group 1) and a label (group 2).</summary>
sealed class CounterState : BufferedNetState<CounterState.Frame>, ICounterState
{
    int _count;
    string? _label;

    /// <summary>
    /// 3 is 1 | 2, the bits of both groups.
    /// </summary>
    public override int proxyMask => 3;
    public override int controllerMask => 0;

    /// <summary>Groups sent as latest-wins snapshots; the sender's choice, so tests set it on the owner.</summary>
    public int LatestWins { get; set; }

    public override int LatestWinsMask => LatestWins;

    public Action? CountChanged { get; set; }
    public List<string> Steps { get; } = [];

    public int Count
    {
        get => _count;
        set { if (SetProperty(ref _count, value, 1, nameof(ICounterState), nameof(Count))) Notify(CountChanged, nameof(CountChanged)); }
    }

    public string? Label { get => _label; set => SetProperty(ref _label, value, 2, nameof(ICounterState), nameof(Label)); }

    /// <summary>Times the state was packed, for creations and updates.</summary>
    public int Packs { get; private set; }

    /// <summary>
    /// The groups must be written in the order ReadGroups reads them, each behind the presence flag
    /// that it reads first.
    /// </summary>
    public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask)
    {
        Packs++;
        if (PackGroup(stream, ref mask, 1)) stream.WriteInt32(_count);
        if (PackGroup(stream, ref mask, 2)) stream.WriteString(_label);
        return true;
    }

    /// <summary>
    /// Bits records which groups arrived; the field of an absent group is left as it was in the
    /// frame.
    /// </summary>
    protected override void ReadGroups(NetUpdateInfo info, BitReader stream, Frame frame)
    {
        if (stream.ReadBool())
        {
            frame.Count = stream.ReadInt32();
            frame.Bits |= 1;
        }
        if (stream.ReadBool())
        {
            frame.Label = stream.ReadString();
            frame.Bits |= 2;
        }
    }

    /// <summary>
    /// Writes the fields directly, so applying a received frame does not pass through SetProperty.
    /// Both values are taken whatever Bits says, so the frame must already hold the value of a
    /// group that did not arrive. The callback runs last and only for a changed count, and so sees
    /// the new label too.
    /// </summary>
    protected override void Apply(Frame frame)
    {
        int old = _count;
        _count = frame.Count;
        _label = frame.Label;
        if (old != _count) Notify(CountChanged, nameof(CountChanged));
    }

    public override void BeforeStep()
    {
        base.BeforeStep();
        Steps.Add("before");
    }

    public override void AfterStep() => Steps.Add("after");

    public sealed class Frame : NetStateFrame<Frame>
    {
        public int Count;
        public string? Label;

        public override void CopyFrom(Frame other)
        {
            Count = other.Count;
            Label = other.Label;
        }
    }

    public sealed class Factory : INetStateFactory
    {
        public Type stateType => typeof(ICounterState);
        public NetState Create() => new CounterState();
    }
}
