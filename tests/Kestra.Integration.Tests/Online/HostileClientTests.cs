/*
 * Plays misbehaving clients against a real match server next to honest ones. The first test lets
 * one match start, adds a second match whose first player sends forged events and entity updates,
 * and then checks that this player is closed while the first match finishes with agreeing results.
 * The second test gives a player an outfit name that is a file path and checks that the server
 * refuses it and the partner wins. Event taps on the clients show what got through.
 */
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Managers;
using Kestra.Game.Network;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Online;

/// <summary>Clients that send what they are not entitled to: the server drops it, counts it and closes them; other matches play on.</summary>
public class HostileClientTests
{
    /// <summary>An update of an entity the sender never made (one of the server's, as the server numbers them).</summary>
    static void ForgeEntityUpdate(World client, int entityId) => In(client, () =>
    {
        var w = new BitWriter();
        w.WriteInt32(1);
        w.WriteBool(true);
        // The id is written as a single byte, so the helper can name entities 0 to 255.
        w.WriteByte((byte)entityId);
        w.WriteBool(false);
        return Grid.NetworkManager.Client.Send(NetEntities.UpdateKind, w, NetDelivery.Reliable);
    });

    [Fact]
    public void A_client_forging_for_another_slot_or_match_changes_nothing_is_closed_and_the_other_match_plays_on()
    {
        using var rig = new OnlineRig();
        var a = rig.AddClient(1);
        var b = rig.AddClient(2);
        var tapA = EventTap.On(a.World);
        var tapB = EventTap.On(b.World);
        Assert.True(rig.RunUntil(() => a.Report.Started && b.Report.Started, 40));

        // These two join after the first match has started, so they are paired with each other in
        // a second match.
        var forger = rig.Servers.AddClient();
        var partner = rig.Servers.AddClient();
        rig.Servers.Connect(forger);
        rig.Servers.Connect(partner);
        var tapPartner = EventTap.On(partner);
        Assert.True(rig.RunUntil(() => In(partner, () => Grid.GameManager.CurrentInstance.PlayerCount) == 2, 20));
        int own = In(forger, () => Grid.GameManager.CurrentInstance.GameId);
        int other = a.In(() => Grid.GameManager.CurrentInstance.GameId);
        int forgerSlot = In(forger, () => Grid.NetworkManager.PlayerIndex);
        Assert.NotEqual(own, other);
        // The partner connected last and the forger just before it, so the forger is second from
        // the end of the server's list.
        int forgerConnection = In(rig.Server, () => Grid.NetworkManager.Server.Connections[^2].Id);

        // The server may close the forger after any round, so the connection is checked again
        // before each one; four rounds are the upper limit.
        for (int round = 0; round < 4 && In(forger, () => Grid.NetworkManager.Client.IsConnected); round++)
        {
            Raise<IShootBallEvent>(forger, e => { e.GameID = (ushort)other; e.PlayerID = 0; e.Angle = 90; e.Percent = 1; });
            // With two slots, 1 - forgerSlot is the partner's: 0 gives 1 and 1 gives 0.
            Raise<IShootBallEvent>(forger, e => { e.GameID = (ushort)own; e.PlayerID = (ushort)(1 - forgerSlot); e.Angle = 90; e.Percent = 1; });
            Raise<IStealBallEvent>(forger, e => { e.GameID = (ushort)own; e.PlayerID = (ushort)(1 - forgerSlot); e.IgnoreDistance = true; });
            Raise<IStealBallEvent>(forger, e => { e.GameID = (ushort)other; e.PlayerID = 0; e.IgnoreDistance = true; });
            Raise<IClientReady>(forger, e => e.GameID = (ushort)other);
            Raise<IPokeBack>(forger, e => e.GameID = (ushort)other);
            // Match and slot are the forger's own here, so the ids give no ground for a refusal.
            Raise<IHeadShotEvent>(forger, e => { e.GameID = (ushort)own; e.PlayerID = (ushort)forgerSlot; });
            Raise<IDecalEvent>(forger, e => { e.GameID = (ushort)own; e.PlayerID = (ushort)forgerSlot; e.DecalName = "../../save.dat"; });
            ForgeEntityUpdate(forger, 1);
            // Gives the server time to handle the round, and a close time to reach the client,
            // before the loop condition is read again.
            rig.Run(0.2);
        }
        Assert.True(rig.RunUntil(() => In(rig.Server, () => Grid.NetworkManager.Server.FindConnection(forgerConnection)) is null, 5));
        Assert.True(rig.Server.Log.Contains($"Closing connection {forgerConnection}", LogLevel.Error));

        // Nothing of it reached anyone: not the other match, not the forger's partner.
        Assert.True(rig.RunUntil(() => a.Report.Finished && b.Report.Finished, 240));
        Assert.All(tapA.Events.Concat(tapB.Events), e => Assert.Equal(other, e.GameID));
        Assert.DoesNotContain(tapPartner.Events, e => e.Event is nameof(IShootBallEvent) or nameof(IBallStolenEvent) or nameof(ICalculateGoalEvent));
        // Each client counts itself as the human, so the scores must mirror: 3 to 1 on one side is
        // 1 to 3 on the other.
        Assert.Equal((a.Report.HumanScore, a.Report.OpponentScore), (b.Report.OpponentScore, b.Report.HumanScore));
        Assert.Equal("", OnlineRig.Errors(a.World, b.World));
    }

    [Fact]
    public void A_player_dressed_in_a_path_is_refused_and_never_reaches_its_partner()
    {
        using var rig = new OnlineRig();
        var a = rig.AddClient(1, profile => profile.PlayerOutfit = "../../../etc/passwd");
        var b = rig.AddClient(2);
        Assert.True(rig.RunUntil(() => a.Run.Done && b.Run.Done, 15));
        Assert.True(rig.Server.Log.Contains("which is no item of the game", LogLevel.Warning));
        // The refused client is closed; its partner, who never saw that player, wins.
        Assert.True(a.Run.ServerLost);
        Assert.False(a.Run.Finish());
        Assert.True(b.Report.AutoVictory);
        Assert.False(b.In(() => Grid.GameManager.CurrentInstance.Players[0].Exists()));
        Assert.False(b.Report.Started);
    }
}
