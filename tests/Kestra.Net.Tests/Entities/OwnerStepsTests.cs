namespace Kestra.Net.Tests.Entities;

/// <summary>Which states the owner's step calls: those whose type has owner steps of its own, and no others.</summary>
public class OwnerStepsTests
{
    sealed class Plain : NetState
    {
        public override int proxyMask => 1;
        public override int controllerMask => 0;
        public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask) => true;
        public override void Read(NetUpdateInfo info, BitReader stream) { }
    }

    sealed class AfterOnly : NetState
    {
        public int After;
        public override int proxyMask => 1;
        public override int controllerMask => 0;
        public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask) => true;
        public override void Read(NetUpdateInfo info, BitReader stream) { }
        public override void AfterStep() => After++;
    }

    sealed class Buffered : BufferedNetState<Buffered.Frame>
    {
        public override int proxyMask => 1;
        public override int controllerMask => 0;
        public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask) => true;
        protected override void ReadGroups(NetUpdateInfo info, BitReader stream, Frame frame) { }
        protected override void Apply(Frame frame) { }

        public sealed class Frame : NetStateFrame<Frame>
        {
            public override void CopyFrom(Frame other) { }
        }
    }

    public static TheoryData<NetState, bool> States => new()
    {
        { new Plain(), false },
        { new Buffered(), false },
        { new AfterOnly(), true },
        { new CounterState(), true },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Only_a_state_type_with_steps_of_its_own_is_stepped_on_its_owner(NetState state, bool steps) =>
        Assert.Equal(steps, state.StepsAsOwner);
}
