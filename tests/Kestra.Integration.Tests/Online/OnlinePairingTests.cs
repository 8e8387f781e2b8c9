/*
 * Follows clients through pairing on the match server: the first one waits in slot 0, is poked
 * when a second connects, and the second is let in once the poke is answered. The tests hold that
 * exchange open by freezing a world, then let a third client arrive, one side leave or a deadline
 * pass, and check who ends up in which match and slot. The static helpers read one world each
 * through In, and conditions are polled while the rig steps. Connection ids come from the server's
 * list, while GameId and Slot are the client's own view, which can lag behind the server's.
 */
using Kestra.Engine;
using Kestra.Integration.Tests.Network;
using Kestra.Net;
using Kestra.Game.Managers;
using Kestra.Game.Network;
using Kestra.Game.Profile;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Online;

/// <summary>Pairing on the match server, seen from the clients and the server: the poke exchange and its window.</summary>
public class OnlinePairingTests
{
    /// <summary>
    /// Reads -1 as long as the client has been let into no match, even if the server already holds
    /// a slot for it.
    /// </summary>
    static int GameId(World client) => In(client, () => Grid.GameManager.CurrentInstance.GameId);
    static int Slot(World client) => In(client, () => Grid.NetworkManager.PlayerIndex);
    /// <summary>
    /// NaN stands for a pitch that is not there. It equals nothing, so a wait for height 0 cannot
    /// succeed before the pitch exists.
    /// </summary>
    static float PitchHeight(World client) => In(client, () => Grid.GameManager.CurrentInstance.PlayingField is { } f && f.Exists() ? f.Transform.Position.Y : float.NaN);
    /// <summary>
    /// Null when the server has no match of that id; callers that use the result directly must
    /// first have waited for the match.
    /// </summary>
    static K_GameManager.GameInstance? ServerMatch(MatchServerRig rig, int id) => In(rig.Server, () => Grid.GameManager.GetInstanceById(id));
    /// <summary>
    /// A free slot is shown as 0, so a match with only its first player reads as that player's id
    /// followed by 0.
    /// </summary>
    static int[] ServerSlots(MatchServerRig rig, int id) => In(rig.Server, () => ServerMatch(rig, id)!.Connections.Select(c => c?.Id ?? 0).ToArray());
    /// <summary>
    /// The index is a place in the server's connection list, not a slot: when the first connection
    /// goes, the next one moves up to index 0.
    /// </summary>
    static int ServerId(MatchServerRig rig, int index) => In(rig.Server, () => Grid.NetworkManager.Server.Connections[index].Id);

    static World Join(MatchServerRig rig, Action<K_GoogleCloud.SaveState>? profile = null)
    {
        var client = rig.AddClient();
        // The profile is changed before connecting, so the match is joined with the changed stats.
        if (profile is not null) In(client, () => profile(Grid.SaveStateManager.CurrentSaveState));
        rig.Connect(client);
        return client;
    }

    /// <summary>A first player in match 1, frozen so it cannot answer, and a second player it is being poked for.</summary>
    static (World First, World Second) InPokeWindow(MatchServerRig rig)
    {
        var a = Join(rig);
        Assert.True(rig.RunUntil(() => GameId(a) == 1, 200));
        // The order matters: the first player must be in its match before it freezes, and frozen
        // before the second connects, or it would answer the poke and close the window.
        rig.Freeze(a);
        var b = Join(rig);
        Assert.True(rig.RunUntil(() => In(rig.Server, () => ServerMatch(rig, 1)!.PokePending), 200));
        return (a, b);
    }

    [Fact]
    public void The_first_player_waits_is_poked_for_the_second_and_both_set_up_once_with_their_own_stats()
    {
        using var rig = new MatchServerRig();
        var a = Join(rig, p => p.PlayerStrength = 77);
        var tapA = EventTap.On(a);
        Assert.True(rig.RunUntil(() => GameId(a) == 1 && PitchHeight(a) == 0, 200));
        Assert.Equal(0, Slot(a));
        int aId = ServerId(rig, 0);
        // The 0 marks the second slot as still free.
        Assert.Equal([aId, 0], In(a, () => Grid.GameManager.CurrentInstance.ConnectionIDs));
        Assert.DoesNotContain(tapA.Events, e => e.Event == nameof(IPoke));

        var b = Join(rig, p => p.PlayerStrength = 33);
        var tapB = EventTap.On(b);
        Assert.True(rig.RunUntil(() => GameId(b) == 1, 200));
        // The newcomer is in the match by now, so exactly one poke must have reached the first
        // player.
        Assert.Single(tapA.Events, e => e.Event == nameof(IPoke) && e.GameID == 1);
        Assert.Equal(1, Slot(b));
        int bId = ServerId(rig, 1);
        Assert.Equal([aId, bId], In(b, () => Grid.GameManager.CurrentInstance.ConnectionIDs));

        // Both spawn, each sets up both players once, the clocks start; the server's copies shoot with their owners' stats.
        Assert.True(rig.RunUntil(() => In(rig.Server, () => ServerMatch(rig, 1)!.GameStartTime >= 0), 500));
        // One more second gives a second setup time to show itself; the checks for a single event
        // below would otherwise pass too early.
        rig.Run(1);
        foreach (var client in new[] { a, b })
        {
            Assert.Equal(2, In(client, () => Grid.GameManager.CurrentInstance.PlayerCount));
            Assert.True(In(client, () => Grid.GameManager.CurrentInstance.Players.All(p => p.Exists())));
        }
        Assert.Single(tapA.Events, e => e.Event == nameof(IBothPlayersJoinedEvent));
        Assert.Single(tapB.Events, e => e.Event == nameof(IBothPlayersJoinedEvent));
        var (count, strengths) = In(rig.Server, () =>
        {
            var m = ServerMatch(rig, 1)!;
            return (m.PlayersInitDone, m.Players.Select(p => p!.KickStrength).ToArray());
        });
        Assert.Equal(2, count);
        // The two strengths lie far apart, so stats given to the wrong player would fail despite
        // the tolerance of 0.5.
        Assert.Equal(77, strengths[0], 0.5f);
        Assert.Equal(33, strengths[1], 0.5f);
        Assert.Equal("", OnlineRig.Errors(rig.Server, a, b));
    }

    [Fact]
    public void A_third_connection_in_the_poke_window_opens_a_match_of_its_own()
    {
        using var rig = new MatchServerRig();
        var (a, b) = InPokeWindow(rig);
        var c = Join(rig);
        Assert.True(rig.RunUntil(() => GameId(c) == 2, 200));
        Assert.Equal(0, Slot(c));
        // The second player is still outside, yet its slot in match 1 is taken on the server,
        // which is why the third was sent to match 2.
        Assert.Equal(-1, GameId(b));
        Assert.Equal([ServerId(rig, 0), ServerId(rig, 1)], ServerSlots(rig, 1));

        // The poke answered, the second player joins; its map loaded long before, its pitch stands at the origin, as every match's does.
        rig.Thaw(a);
        Assert.True(rig.RunUntil(() => GameId(b) == 1 && PitchHeight(b) == 0, 200));
        Assert.Equal(1, Slot(b));
        Assert.Equal(0, PitchHeight(c));
    }

    [Fact]
    public void A_newcomer_who_leaves_in_the_poke_window_leaves_the_first_player_waiting_for_the_next()
    {
        using var rig = new MatchServerRig();
        var (a, b) = InPokeWindow(rig);
        In(b, () => Grid.NetworkManager.Shutdown());
        // Leaving takes some steps to reach the server, so its slots are read only once it counts
        // a single connection.
        Assert.True(rig.RunUntil(() => In(rig.Server, () => Grid.NetworkManager.Server.Connections.Count) == 1, 200));
        Assert.Equal([ServerId(rig, 0), 0], ServerSlots(rig, 1));
        // The pending poke has to go with the newcomer it was sent for, or the match could not
        // poke for the next one.
        Assert.False(In(rig.Server, () => ServerMatch(rig, 1)!.PokePending));

        rig.Thaw(a);
        rig.Run(1);  // the late answer to the old poke admits nobody
        var c = Join(rig);
        Assert.True(rig.RunUntil(() => GameId(c) == 1, 300));
        Assert.Equal(1, Slot(c));
        Assert.Equal(2, In(rig.Server, () => ServerMatch(rig, 1)!.PlayerCount));
    }

    [Fact]
    public void A_first_player_who_leaves_in_the_poke_window_hands_the_match_to_the_newcomer()
    {
        using var rig = new MatchServerRig();
        var (a, b) = InPokeWindow(rig);
        // The frozen player cannot leave by itself, so the server drops it; having connected
        // first, it is at index 0.
        In(rig.Server, () => { var s = Grid.NetworkManager.Server; s.Disconnect(s.Connections[0]); });
        Assert.True(rig.RunUntil(() => GameId(b) == 1, 200));
        Assert.Equal(0, Slot(b));
        // Index 0 is now the newcomer, which has moved from the second slot to the first.
        Assert.Equal([ServerId(rig, 0), 0], ServerSlots(rig, 1));
        Assert.Equal(1, In(rig.Server, () => ServerMatch(rig, 1)!.PlayerCount));
    }

    [Fact]
    public void Readiness_counts_once_per_connection_and_only_the_poked_player_answers_a_poke()
    {
        using var rig = new MatchServerRig();
        var a = Join(rig);
        // The pattern is also false while match 1 does not exist, so no separate null check is
        // needed.
        Assert.True(rig.RunUntil(() => In(rig.Server, () => ServerMatch(rig, 1) is { PlayersLoadedMap: 1 }), 300));
        // Reported again and again by the one client, it still counts as one.
        for (int i = 0; i < 3; i++) Raise<IClientReady>(a, e => e.GameID = 1);
        // The repeated reports need time to arrive; read at once, a count of 1 would prove
        // nothing.
        rig.Run(0.5);
        Assert.Equal(1, In(rig.Server, () => ServerMatch(rig, 1)!.PlayersLoadedMap));

        var b = Join(rig);
        var tapB = EventTap.On(b);
        Assert.True(rig.RunUntil(() => tapB.Events.Any(e => e.Event == nameof(IBothPlayersJoinedEvent)), 300));
        // The second player cannot answer a poke it was never sent, and a further report changes nothing.
        Raise<IPokeBack>(b, e => e.GameID = 1);
        Raise<IClientReady>(b, e => e.GameID = 1);
        rig.Run(1);
        Assert.Single(tapB.Events, e => e.Event == nameof(IBothPlayersJoinedEvent));
        // The warning shows that the answer reached the server and was turned down, rather than
        // getting lost on the way.
        Assert.True(rig.Server.Log.Contains("a poke answer from a player that was not poked", LogLevel.Warning));
        Assert.Equal(2, In(rig.Server, () => ServerMatch(rig, 1)!.PlayerCount));
    }

    [Fact]
    public void A_first_player_who_leaves_before_the_pair_is_complete_can_come_back_into_its_free_slot()
    {
        using var rig = new MatchServerRig();
        var a = Join(rig);
        var b = Join(rig);
        var tapB = EventTap.On(b);
        Assert.True(rig.RunUntil(() => GameId(b) == 1 && PitchHeight(a) == 0, 300));
        // The test needs the moment between pairing and setup: the second player is in the match,
        // but the pair is not yet announced as complete.
        Assert.DoesNotContain(tapB.Events, e => e.Event == nameof(IBothPlayersJoinedEvent));
        // Only the game is quit. The client's world keeps running, so the same client can connect
        // again below.
        In(a, () => Grid.GameManager.QuitGame());
        rig.Run(1);
        Assert.Equal(-1, GameId(a));
        Assert.True(double.IsNaN(PitchHeight(a)));

        // Finding a game again, it takes the free first slot of its old match, builds that match's pitch anew, and
        // its partner learns who it is; the next newcomer opens a match of its own.
        rig.Connect(a);
        Assert.True(rig.RunUntil(() => GameId(a) == 1 && PitchHeight(a) == 0, 300));
        Assert.Equal(0, Slot(a));
        // Coming back makes a new connection at the end of the server's list, so the id has to be
        // read afresh.
        int aId = In(rig.Server, () => Grid.NetworkManager.Server.Connections.Last().Id);
        Assert.True(rig.RunUntil(() => In(b, () => Grid.GameManager.CurrentInstance.ConnectionIDs[0]) == aId, 100));
        Assert.True(rig.RunUntil(() => In(b, () => Grid.GameManager.CurrentInstance.PlayerCount) == 2, 300));
        var c = Join(rig);
        Assert.True(rig.RunUntil(() => GameId(c) == 2 && PitchHeight(c) == 0, 300));
        // Although its partner left and returned, the second player is told only once that both
        // have joined.
        Assert.Single(tapB.Events, e => e.Event == nameof(IBothPlayersJoinedEvent));
    }

    /// <summary>
    /// A client counts the match as begun once its own instance holds both players.
    /// </summary>
    static bool Started(World client) => In(client, () => Grid.GameManager.CurrentInstance.PlayerCount == 2);
    /// <summary>
    /// Above zero while the join time-out is running and exactly 0 once it has stopped.
    /// </summary>
    static float TimeOutLeft(World client) => In(client, () => Grid.NetworkManager.TimeOutTimer);

    [Fact]
    public void A_first_player_who_never_answers_its_poke_is_closed_and_the_newcomer_takes_the_match()
    {
        using var rig = new MatchServerRig();
        var (a, b) = InPokeWindow(rig);
        double pokedAt = rig.Server.Time.Now;
        Assert.True(rig.RunUntil(() => GameId(b) == 1, 400));
        // The span is measured on the server's virtual clock from when the poke was seen pending;
        // half a second is allowed for noticing and handling the deadline.
        Assert.InRange(rig.Server.Time.Now - pokedAt, rig.Settings.PokeTimeout, rig.Settings.PokeTimeout + 0.5);
        Assert.Equal(0, Slot(b));
        Assert.Single(In(rig.Server, () => Grid.NetworkManager.Server.Connections));
        Assert.True(rig.Server.Log.Contains("went unanswered", LogLevel.Warning));

        // The next newcomer pairs with it and the match begins.
        var c = Join(rig);
        Assert.True(rig.RunUntil(() => Started(b) && Started(c), 500));
        Assert.Equal(1, Slot(c));
        Assert.Equal((0f, 0f), (TimeOutLeft(b), TimeOutLeft(c)));
    }

    [Fact]
    public void A_newcomer_whose_first_player_never_answers_joins_one_who_waits_alone_elsewhere()
    {
        using var rig = new MatchServerRig();
        var (a, b) = InPokeWindow(rig);
        // A third client arrives in the window: both slots of match 1 are taken, so it waits alone in match 2.
        var c = Join(rig);
        Assert.True(rig.RunUntil(() => GameId(c) == 2, 200));
        // The limit is in steps, fifty to a second: first the whole poke timeout has to pass, then
        // 500 steps remain for pairing and setup.
        Assert.True(rig.RunUntil(() => Started(b) && Started(c), (int)(rig.Settings.PokeTimeout * 50) + 500));
        Assert.Equal((2, 2), (GameId(b), GameId(c)));
        // The third client already held slot 0 of match 2, so the moved newcomer comes second
        // there.
        Assert.Equal((1, 0), (Slot(b), Slot(c)));
        // With its first player closed and its newcomer moved away, match 1 is gone from the
        // server.
        Assert.Null(In(rig.Server, () => Grid.GameManager.GetInstanceById(1)));
    }

    [Fact]
    public void The_join_time_out_runs_through_the_pairing_and_stops_only_when_the_match_begins()
    {
        using var rig = new MatchServerRig();
        var a = Join(rig);
        Assert.True(rig.RunUntil(() => GameId(a) == 1, 200));
        var b = Join(rig);
        // Poked, joined and announced: a partner is known, yet nothing has begun.
        Assert.True(rig.RunUntil(() => GameId(b) == 1 && In(b, () => Grid.GameManager.CurrentInstance.ConnectionIDs[0]) != 0, 200));
        // Knowing a partner must not stop the timers: until the match begins, either side may
        // still fail to set up.
        Assert.True(TimeOutLeft(a) > 0 && TimeOutLeft(b) > 0);
        Assert.True(rig.RunUntil(() => Started(a) && Started(b), 500));
        Assert.Equal((0f, 0f), (TimeOutLeft(a), TimeOutLeft(b)));
    }

    [Fact]
    public void A_paired_player_who_never_builds_its_pitch_is_closed_and_its_partner_waits_for_the_next()
    {
        // Its deadline comes before the stalled client's connection would time out.
        using var rig = new MatchServerRig(settings: new NetSettings { ReadyTimeout = 2 });
        var a = Join(rig);
        Assert.True(rig.RunUntil(() => In(rig.Server, () => ServerMatch(rig, 1) is { PlayersLoadedMap: 1 }), 300));
        // The second player answers everything a session does, then stalls before its pitch is built.
        var b = Join(rig);
        Assert.True(rig.RunUntil(() => In(rig.Server, () => ServerMatch(rig, 1)!.PlayerCount) == 2, 300));
        // Frozen as soon as the server counts two players, before the client can report its pitch
        // as built.
        rig.Freeze(b);
        // With a ReadyTimeout of 2 this allows 2 * 50 + 100 = 200 steps.
        Assert.True(rig.RunUntil(() => In(rig.Server, () => ServerMatch(rig, 1)!.PlayerCount) == 1, (int)(rig.Settings.ReadyTimeout * 50) + 100));
        Assert.True(rig.Server.Log.Contains("was not reported built", LogLevel.Warning));

        var c = Join(rig);
        Assert.True(rig.RunUntil(() => Started(a) && Started(c), 500));
        // The waiting player keeps its slot, and the replacement fills the one that came free.
        Assert.Equal(0, Slot(a));
    }
}
