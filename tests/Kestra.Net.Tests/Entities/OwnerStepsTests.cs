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

    /// <summary>Its proxy work in the proxy's step, an owner's work after the step: the shape of a state with a body.</summary>
    sealed class BufferedWithParts : BufferedNetState<Buffered.Frame>
    {
        public override int proxyMask => 1;
        public override int controllerMask => 0;
        public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask) => true;
        protected override void ReadGroups(NetUpdateInfo info, BitReader stream, Buffered.Frame frame) { }
        protected override void Apply(Buffered.Frame frame) { }
        protected override void StepProxy() { }
        public override void AfterStep() { }
    }

    public static TheoryData<NetState, bool, bool> States => new()
    {
        { new Plain(), false, false },
        { new Buffered(), false, false },
        { new AfterOnly(), false, true },
        { new BufferedWithParts(), false, true },
        { new CounterState(), true, true },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Only_the_steps_a_state_type_has_of_its_own_are_called_on_its_owner(NetState state, bool before, bool after)
    {
        Assert.Equal(before, (state.OwnerStepKinds & NetStepKinds.Before) != 0);
        Assert.Equal(after, (state.OwnerStepKinds & NetStepKinds.After) != 0);
        Assert.Equal(before || after, state.StepsAsOwner);
    }
}
