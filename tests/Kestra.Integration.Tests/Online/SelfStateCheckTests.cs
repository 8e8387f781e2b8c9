/*
 * Checks that the server, not the client, decides what becomes of a player. Started brings up a
 * server and two clients in match 1, and the tests then send what an honest client would not:
 * SendOwnUpdate packs a made-up PlayerState for A's own entity, while Raise asks for shots and
 * steals by event. The outcome is read on the server through ServerPlayer, ServerCopy and
 * Rejected, each inside In, because Grid answers for the world that has been entered. Both tests
 * count on A playing slot 0 and B slot 1.
 */
using System.Numerics;
using Kestra.Engine;
using Kestra.Integration.Tests.Network;
using Kestra.Net;
using Kestra.Game.Managers;
using Kestra.Game.Network;
using Kestra.Game.Network.Entities;
using Kestra.Game.Network.States;
using Kestra.Game.Player;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Online;

/// <summary>What a client says of its own player, and the shots and steals it asks for, against the server's rules.</summary>
public class SelfStateCheckTests
{
    /// <summary>
    /// Stands in for the player object a PlayerState is bound to, so a state can be packed with a
    /// position the real player never had. It is its own Body, claims ownership, and has no
    /// animator.
    /// </summary>
    sealed class ForgingHost(Vector3 position) : INetStateHost, INetTransform
    {
        public bool IsOwner => true;
        public int Frame => 0;
        public int SendRate => 3;
        public INetTransform? Body => this;
        public INetAnimator? Animator => null;
        public void MarkDirty(int groupBits) { }
        public Vector3 Position { get; set; } = position;
        public Quaternion Rotation { get; set; } = Quaternion.Identity;
    }

    /// <summary>Two clients whose match has begun.</summary>
    static (MatchServerRig Rig, World A, World B) Started()
    {
        var rig = new MatchServerRig();
        var a = rig.AddClient();
        rig.Connect(a);
        Assert.True(rig.RunUntil(() => In(a, () => Grid.GameManager.CurrentInstance.GameId) == 1, 200));
        // B joins only once A is in match 1, which keeps A in slot 0 and B in slot 1 as the tests
        // expect.
        var b = rig.AddClient();
        rig.Connect(b);
        // Both ends are awaited: the server must have set up two players and B must see two, or a
        // test could reach for a player that is not there yet.
        Assert.True(rig.RunUntil(() => In(rig.Server, () => Grid.GameManager.GetInstanceById(1) is { PlayersInitDone: 2 })
                                       && In(b, () => Grid.GameManager.CurrentInstance.PlayerCount) == 2, 600));
        rig.Run(0.5);
        return (rig, a, b);
    }

    static K_PlayerController ServerPlayer(MatchServerRig rig, int slot) => In(rig.Server, () => Grid.GameManager.GetInstanceById(1)!.Players[slot]!);
    static IPlayerState ServerCopy(MatchServerRig rig, int slot) => In(rig.Server, () => ServerPlayer(rig, slot).GetComponent<K_PlayerSerializer>()!.State!);
    static int Rejected(MatchServerRig rig, int slot) => In(rig.Server, () => Grid.GameManager.GetInstanceById(1)!.Connections[slot]!.MessagesRejected);

    /// <summary>Sends an update of client A's own player, made by <paramref name="forge"/> over what the honest player says, with the groups given.</summary>
    static void SendOwnUpdate(World client, Vector3 position, Action<PlayerState> forge, int groups) => In(client, () =>
    {
        var own = Grid.GameManager.CurrentInstance.Players[Grid.NetworkManager.PlayerIndex]!.GetComponent<K_PlayerSerializer>()!;
        var honest = own.State!;
        var entities = Grid.NetworkManager.Sessions.ClientEntities;
        var state = new PlayerState();
        state.Bind(new ForgingHost(position));
        // Identity and stats are copied from the real player first, so a refusal can only come
        // from what forge changes.
        state.GameID = honest.GameID;
        state.PlayerID = honest.PlayerID;
        state.Strength = honest.Strength;
        state.Speed = honest.Speed;
        state.Precision = honest.Precision;
        state.StaminaStat = honest.StaminaStat;
        state.AnimationSpeed = 1;
        state.Transform.MoveTo(position, Quaternion.Identity);
        // Runs after the honest values are set, so that its own values win.
        forge(state);
        var w = new BitWriter();
        // The order is part of the message: frame, a true bit, the entity's id, the packed state,
        // a false bit. It has to match what the receiver of UpdateKind reads.
        w.WriteInt32(entities.Frame);
        w.WriteBool(true);
        w.WriteByte((byte)own.Entity!.Id);
        // Pack takes the mask by reference, so it gets a copy of its own. The mask names the
        // groups to write, and a forged value outside them is not what the case tests.
        int mask = groups;
        state.Pack(new NetUpdateInfo(entities.Frame, Grid.NetworkManager.Client.ServerConnection!), w, ref mask);
        w.WriteBool(false);
        Assert.True(Grid.NetworkManager.Client.Send(NetEntities.UpdateKind, w, NetDelivery.Reliable));
    });

    [Fact]
    public void A_client_may_say_of_its_player_only_what_the_game_could_make_it_do()
    {
        var (rig, a, _) = Started();
        using var _ = rig;
        // One bit for each group, to be combined with |, as in Transform | AnimationSpeed = 17.
        // They must agree with the bits PlayerState packs by.
        const int Transform = 1, GameID = 4, PlayerID = 8, AnimationSpeed = 16, Stats = 512;
        // The values to keep are copied into a tuple at once, because ServerCopy returns the
        // player's state object itself and a later change would show in it too.
        var before = ServerCopy(rig, 0);
        (float Strength, ushort Game, ushort Slot) honest = (before.Strength, before.GameID, before.PlayerID);
        // Each case gives the words expected in the server's warning, the position sent, the
        // forged change and the groups that carry it.
        var cases = new (string Fault, Vector3 At, Action<PlayerState> Forge, int Groups)[]
        {
            ("off its pitch", new(1e30f, 0, 0), _ => { }, Transform),
            ("off its pitch", new(0, 0, -40), _ => { }, Transform),
            ("animation speed", Vector3.Zero, s => s.AnimationSpeed = 1e30f, AnimationSpeed),
            ("animation speed", Vector3.Zero, s => s.AnimationSpeed = -1, AnimationSpeed),
            ("moved from match", Vector3.Zero, s => s.GameID = 2, GameID),
            ("moved from slot", Vector3.Zero, s => s.PlayerID = 1, PlayerID),
            ("stats changed", Vector3.Zero, s => { s.Strength = 1; s.Speed = 1; s.Precision = 1; s.StaminaStat = 1; }, Stats),
        };
        foreach (var (fault, at, forge, groups) in cases)
        {
            int rejected = Rejected(rig, 0);
            SendOwnUpdate(a, at, forge, groups);
            rig.Run(0.2);
            Assert.True(rig.Server.Log.Contains(fault, LogLevel.Warning), fault);
            // The log alone would not do: two faults appear twice in the list, and the second
            // would find the first one's warning. The count, read anew before each case, shows
            // that this very message was refused, and only once.
            Assert.Equal(rejected + 1, Rejected(rig, 0));
        }
        var after = ServerCopy(rig, 0);
        Assert.Equal(honest, (after.Strength, after.GameID, after.PlayerID));
        // The position of 1e30 must not have reached the server's player.
        Assert.InRange(MathF.Abs(In(rig.Server, () => ServerPlayer(rig, 0).Transform.Position.X)), 0, 30);

        // Within the rules the same kind of update is taken, and counts for nothing.
        int still = Rejected(rig, 0);
        SendOwnUpdate(a, new(3, 0, 4), s => s.AnimationSpeed = 1.4f, Transform | AnimationSpeed);
        rig.Run(0.2);
        Assert.Equal(still, Rejected(rig, 0));
        // Seven refused updates have not cost the client its connection.
        Assert.True(In(a, () => Grid.NetworkManager.Client.IsConnected));
    }

    [Fact]
    public void Shots_without_the_ball_and_steals_from_afar_change_nothing_even_when_the_request_waives_the_distance()
    {
        var (rig, a, b) = Started();
        using var _ = rig;
        var tapB = EventTap.On(b);
        // Player 1 holds the ball, far from player 0.
        In(rig.Server, () =>
        {
            var ball = Grid.GameManager.GetInstanceById(1)!.Ball!;
            ball.IsLoose = true;
            ball.PickUp(1);
        });
        rig.Run(0.2);
        float apart = In(rig.Server, () => Vector3.Distance(ServerPlayer(rig, 0).PlayerPosition, ServerPlayer(rig, 1).PlayerPosition));
        // A precondition of the test: closer than 1.8 plus the tolerance, the steal could be
        // within the rules and its failure would prove nothing.
        Assert.True(apart > 1.8f + NetworkChecks.StealTolerance, $"the players stand {apart} apart");
        Assert.True(In(rig.Server, () => ServerPlayer(rig, 1).HasBall && !ServerPlayer(rig, 0).HasBall));
        int rejected = Rejected(rig, 0);

        // All 150 requests go out before the rig runs again, so the server meets them as a burst,
        // with the steal behind them.
        for (int i = 0; i < 150; i++) Raise<IShootBallEvent>(a, e => { e.GameID = 1; e.PlayerID = 0; e.Angle = 90; e.Percent = 1; });
        Raise<IStealBallEvent>(a, e => { e.GameID = 1; e.PlayerID = 0; e.IgnoreDistance = true; });
        rig.Run(1);

        // The tap on B was set before the requests, so a shot, goal calculation or steal that the
        // server passed on would show up here.
        Assert.DoesNotContain(tapB.Events, e => e.Event is nameof(IShootBallEvent) or nameof(ICalculateGoalEvent) or nameof(IBallStolenEvent));
        Assert.True(In(rig.Server, () => ServerPlayer(rig, 1).HasBall));
        Assert.False(In(rig.Server, () => ServerPlayer(rig, 0).HasBall));
        // A shot that crossed the ball's loss on its way is honest: none of these counts against the sender.
        Assert.Equal(rejected, Rejected(rig, 0));
        Assert.True(In(a, () => Grid.NetworkManager.Client.IsConnected));
    }
}
