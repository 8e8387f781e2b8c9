using Kestra.Engine;
using Kestra.Game.Ball;
using Kestra.Game.Callbacks;
using Kestra.Game.Managers;
using Kestra.Game.Network.Entities;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Online;

/// <summary>The match server runs each match in a world of its own, which nothing of another match reaches.</summary>
public class MatchWorldTests
{
    static (OnlineRig Rig, List<OnlineRig.Client> Clients, List<K_GameManager.GameInstance> Matches) Playing(int matches)
    {
        var rig = new OnlineRig();
        var clients = Enumerable.Range(0, matches * 2).Select(i => rig.AddClient(seed: 60 + i)).ToList();
        Assert.True(rig.RunUntil(() => clients.All(c => c.Report.Started), 90), "the matches did not start");
        var running = In(rig.Server, () => Grid.GameManager.RunningGames.ToList());
        Assert.Equal(matches, running.Count);
        return (rig, clients, running);
    }

    [Fact]
    public void Each_match_plays_in_a_world_of_its_own_with_its_pitch_at_the_origin()
    {
        var (rig, clients, matches) = Playing(2);
        using var _ = rig;
        var worlds = matches.Select(m => m.OwnWorld!.World!).ToList();
        Assert.NotSame(worlds[0], worlds[1]);
        Assert.DoesNotContain(rig.Server, worlds);
        // The hub keeps the socket and the pairing; no match's object is in its world.
        Assert.Empty(In(rig.Server, () => rig.Server.FindObjectsOfType<K_BallRigidbody>()));
        foreach (var (match, world) in matches.Zip(worlds))
            In(world, () =>
            {
                Assert.Same(match, Grid.GameManager.WorldMatch);
                Assert.Equal(0, match.PlayingField!.Transform.Position.Y);
                var ball = Assert.Single(world.FindObjectsOfType<K_BallRigidbody>());
                Assert.Same(match, Grid.GameManager.GetMyInstance(ball.SceneObject));
                Assert.Equal(match.Connections.Select(c => c!.Id).Order(), Grid.NetworkManager.Server.Connections.Select(c => c.Id).Order());
                // Only the hub opens matches: a match's own world never steps a list of its own.
                var sessions = Grid.NetworkManager.Sessions;
                Assert.Throws<InvalidOperationException>(() => sessions.Matches.Open(match));
                Assert.Empty(sessions.Matches.Matches);
            });
        // Each client shows its own match on a pitch at the origin too.
        foreach (var c in clients) Assert.Equal(0, c.In(() => Grid.GameManager.CurrentInstance.PlayingField is { } f && f.Exists() ? f.Transform.Position.Y : float.NaN));
        Assert.Equal("", OnlineRig.Errors([rig.Server, .. worlds, .. clients.Select(c => c.World)]));
    }

    [Fact]
    public void A_playing_matchs_serializers_and_the_pairing_watch_leave_the_frame_lists_where_they_wait_for_nothing()
    {
        var (rig, clients, matches) = Playing(1);
        using var _ = rig;
        rig.Run(1);
        var world = matches[0].OwnWorld!.World!;
        // The server places its objects as it makes them: its serializers have nothing to do a frame.
        var serverSerializers = In(world, () => world.FindObjectsOfType<K_EntitySerializer>());
        Assert.Contains(serverSerializers, s => s is K_AttackPropSerializer);
        Assert.All(serverSerializers, s => Assert.True(s.IsAsleep, $"{s.Name} still runs every frame"));
        Assert.All(In(world, () => world.FindObjectsOfType<K_ServerCallbacks>()), c => Assert.True(c.IsAsleep));
        Assert.All(In(rig.Server, () => rig.Server.FindObjectsOfType<K_ServerCallbacks>()), c => Assert.True(c.IsAsleep));
        // Nothing feeds a match world's keys: the key-driven managers sleep there.
        Component[] keyed = [.. In(world, () => world.FindObjectsOfType<K_ClientNetConsole>()), .. In(world, () => world.FindObjectsOfType<Kestra.Game.Profile.K_GoogleCloud>())];
        Assert.Equal(2, keyed.Length);
        Assert.All(keyed, c => Assert.True(c.IsAsleep, $"{c.Name} still runs every frame"));
        // A client's copies waited for its pitch, went under it, and sleep too.
        foreach (var c in clients)
            c.In(() =>
            {
                var pitch = Grid.GameManager.CurrentInstance.PlayingField!.Transform;
                var props = c.World.FindObjectsOfType<K_AttackPropSerializer>();
                Assert.NotEmpty(props);
                Assert.All(props, p => Assert.True(p.Transform.Parent == pitch && p.IsAsleep, $"{p.Name} is not placed and asleep"));
            });
    }

    [Fact]
    public void A_frame_that_throws_in_one_match_ends_that_match_alone_and_the_others_play_on()
    {
        var (rig, _, matches) = Playing(3);
        using var __ = rig;
        var broken = matches[1];
        var brokenPlayers = broken.Connections.ToArray();
        broken.OwnWorld!.BeforeFrame = () => throw new InvalidOperationException("a fault in one match's code");
        var clocks = matches.Select(m => m.GameTimer).ToArray();
        rig.Run(3);
        Assert.Equal([matches[0], matches[2]], In(rig.Server, () => Grid.GameManager.RunningGames.ToList()));
        Assert.True(rig.Server.Log.Contains($"Match {broken.GameId} failed and ends", LogLevel.Error));
        Assert.All(brokenPlayers, c => Assert.False(c!.IsConnected));
        foreach (int i in new[] { 0, 2 })
        {
            Assert.True(matches[i].GameTimer > clocks[i] + 2.5f, $"match {matches[i].GameId}'s clock stopped");
            Assert.All(matches[i].Connections, c => Assert.True(c!.IsConnected));
        }
    }

    [Fact]
    public void What_a_match_logs_and_the_closes_it_asks_for_reach_the_hub_after_its_frame_once_each()
    {
        var (rig, _, matches) = Playing(1);
        using var __ = rig;
        var own = matches[0].OwnWorld!;
        var world = own.World!;
        var players = matches[0].Connections.ToArray();
        // Quiet frames first: the hand-back takes nothing, and then a frame that logs and closes a player.
        rig.Run(0.5);
        int frame = 0;
        own.BeforeFrame = () =>
        {
            if (++frame != 2) return;
            world.Log.Write(LogLevel.Warning, "a line of the match's own");
            In(world, () => Grid.NetworkManager.Server.Disconnect(players[0]!));
        };
        rig.Run(1);
        Assert.Equal(1, rig.Server.Log.Entries.Count(e => e.Text == "a line of the match's own"));
        Assert.False(players[0]!.IsConnected);
    }

    [Fact]
    public void A_match_let_go_by_the_hub_drops_what_its_players_still_send_without_counting_it()
    {
        var (rig, clients, matches) = Playing(1);
        using var _ = rig;
        var match = matches[0];
        var own = match.OwnWorld!;
        var players = match.Connections.ToArray();
        // As at time-up: the match leaves the registry while its clients still play out their last frames.
        In(rig.Server, () => Grid.GameManager.RemoveInstance(match));
        rig.Run(2);
        Assert.Null(own.World);
        Assert.False(own.Route.IsOpen);
        Assert.All(players, c => Assert.True(c!.IsConnected && c.MessagesRejected == 0));
        Assert.Equal("", OnlineRig.Refusals(rig.Server));
        Assert.Equal("", OnlineRig.Errors([rig.Server, .. clients.Select(c => c.World)]));
    }
}
