using System.Numerics;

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

    public interface ISnapshotOnly;

    /// <summary>An owner's after step that only takes what the next send packs; counts the frames it ran at.</summary>
    sealed class SnapshotOnly : NetState, ISnapshotOnly
    {
        public List<int> AfterFrames { get; } = [];
        public override int proxyMask => 1;
        public override int controllerMask => 0;
        public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask) => true;
        public override void Read(NetUpdateInfo info, BitReader stream) { }
        protected internal override bool OwnerAfterStepOnlyForSend => true;
        public override void AfterStep() => AfterFrames.Add(Host!.Frame);

        public sealed class Factory : INetStateFactory
        {
            public Type stateType => typeof(ISnapshotOnly);
            public NetState Create() => new SnapshotOnly();
        }
    }

    static NetEntities SnapshotRuntime(NetSession session)
    {
        var table = new NetStateRegistry();
        table.Register(new SnapshotOnly.Factory());
        table.MapTemplate(1, typeof(ISnapshotOnly));
        return new NetEntities(session, table);
    }

    // The sends of a send rate of 3 pack at the ticks of frames 3, 6, 9 and 12 (the steps of frames 4, 7, 10 and 13
    // follow them): a server's owner takes its snapshot at its first step and at each step before a send.
    [Theory]
    [InlineData(true, new[] { 1, 3, 6, 9, 12 })]
    [InlineData(false, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    public void An_owner_after_step_that_only_takes_what_a_send_packs_runs_before_each_send_on_a_server(bool server, int[] frames)
    {
        var clock = new TestClock();
        using var world = new Kestra.Engine.World();
        using var scope = world.Enter();
        NetSession session = server ? new NetServer(clock.Read) : new NetClient(clock.Read);
        var entities = SnapshotRuntime(session);
        var state = (SnapshotOnly)entities.Attach(1).State;
        for (int i = 0; i < 13; i++) entities.Tick();
        Assert.Equal(frames, state.AfterFrames);
        session.Shutdown();
    }

    // A server's owner whose body stands on a scene transform skips the snapshot of a step before a send while the
    // transform has not moved since the last one (moved: its position set to other bits, or its parent's).
    [Theory]
    [InlineData(new int[0], new[] { 1 })]
    [InlineData(new[] { 5 }, new[] { 1, 6 })]
    [InlineData(new[] { 2, 3 }, new[] { 1, 3 })]
    [InlineData(new[] { 4, 7, 8, 9, 12 }, new[] { 1, 6, 9, 12 })]
    public void A_server_owner_snapshot_is_left_out_while_its_body_has_not_moved(int[] movedAt, int[] frames)
    {
        using var world = new Kestra.Engine.World();
        using var scope = world.Enter();
        var pitch = world.CreateObject("pitch");
        var body = world.CreateObject("body");
        body.Transform.SetParent(pitch.Transform);
        var link = body.AddComponent<NetEntityLink>();
        var session = new NetServer(new TestClock().Read);
        var entities = SnapshotRuntime(session);
        var state = (SnapshotOnly)link.Attach(entities, 1).State;
        for (int frame = 1; frame <= 13; frame++)
        {
            // The parent moves at odd frames, the body itself at even ones: either way the body has moved.
            if (movedAt.Contains(frame)) (frame % 2 == 1 ? pitch : body).Transform.Position += Vector3.UnitX;
            entities.Tick();
        }
        Assert.Equal(frames, state.AfterFrames);
        session.Shutdown();
    }

    [Theory]
    [MemberData(nameof(States))]
    public void Only_the_steps_a_state_type_has_of_its_own_are_called_on_its_owner(NetState state, bool before, bool after)
    {
        Assert.Equal(before, (state.OwnerStepKinds & NetStepKinds.Before) != 0);
        Assert.Equal(after, (state.OwnerStepKinds & NetStepKinds.After) != 0);
        Assert.Equal(before || after, state.StepsAsOwner);
    }
}
