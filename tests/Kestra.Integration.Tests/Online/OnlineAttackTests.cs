/*
 * Starts a two-player online match, has the server perform the keeper's attacks on command and
 * compares what the server and both clients show. StartedMatch builds the rig, waits for the match
 * and pushes the server's own attacks far off; each test then triggers an attack inside the
 * server's match world, lets time pass and reads the state in each world. Attacks finds the
 * keeper's attack component of a world. The rocket tests share FlyRocketIntoTheMiddleBoard, and
 * replace the clients' input drivers so that players stay out of the way.
 */
using Kestra.Engine;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Online;

/// <summary>The keeper's attacks in an online match: the server decides and announces, both clients play them alike.</summary>
public class OnlineAttackTests
{
    static K_GenzoAttacks? Attacks(World world) => In(world, () =>
    {
        // A server has no match of its own to show, so the first running one is taken; the rig
        // holds a single match here. The result is null while there is no match or its keeper does
        // not exist.
        var match = K_NetworkManager.IsServerRunning ? Grid.GameManager.RunningGames.FirstOrDefault() : Grid.GameManager.CurrentInstance;
        return match?.Genzo is { } genzo && genzo.Exists() ? genzo.GenzoAttacks : null;
    });

    static (OnlineRig Rig, OnlineRig.Client A, OnlineRig.Client B, K_GenzoAttacks Server) StartedMatch()
    {
        var rig = new OnlineRig();
        var a = rig.AddClient(seed: 40);
        var b = rig.AddClient(seed: 41);
        Assert.True(rig.RunUntil(() => a.Report.Started && b.Report.Started, 60), "the match did not start");
        var server = Attacks(rig.Server);
        Assert.NotNull(server);
        // The test decides the attacks: the server's own wait is put far off.
        In(MatchWorld(rig.Server), () => { server!.MinCooldown = server.MaxCooldown = 1000; server.StartCooldown(); });
        // The rig is handed over undisposed, so each test takes it with a using declaration.
        return (rig, a, b, server!);
    }

    static T[] Live<T>(OnlineRig.Client c) where T : class => c.In(() => c.World.FindObjectsOfType<T>());

    [Fact]
    public void A_lightning_attack_announced_by_the_server_strikes_the_same_points_on_both_clients()
    {
        var (rig, a, b, server) = StartedMatch();
        using var _ = rig;
        In(MatchWorld(rig.Server), () => server.PerformAttack(GenzoAttack.AoELightning));
        Assert.True(rig.RunUntil(() => Live<K_Thunderbolt>(a).Length > 0 && Live<K_Thunderbolt>(b).Length > 0, 2), "no strike on the clients");
        // The condition is never true, so this simply runs the full second and its result is
        // ignored. By then all strike points are listed.
        rig.RunUntil(() => false, 1);
        var pa = a.In(() => Attacks(a.World)!.LightningPositions.ToArray());
        var pb = b.In(() => Attacks(b.World)!.LightningPositions.ToArray());
        var ps = In(MatchWorld(rig.Server), () => server.LightningPositions.ToArray());
        Assert.Equal(30, pa.Length);
        Assert.Equal(pa, pb);
        // The server strikes the same points unseen, for its cutouts.
        Assert.Equal(pa.Select(p => (p.X, p.Z)), ps.Select(p => (p.X, p.Z)));
        Assert.Equal(0, rig.Server.Log.ErrorCount + a.World.Log.ErrorCount + b.World.Log.ErrorCount);
    }

    [Fact]
    public void The_fire_wall_cutouts_guns_and_rockets_play_on_both_clients()
    {
        var (rig, a, b, server) = StartedMatch();
        using var _ = rig;
        In(MatchWorld(rig.Server), () => server.PerformAttack(GenzoAttack.AoEFirewall));
        Assert.True(rig.RunUntil(() => a.In(() => Attacks(a.World)!.Firewall!.IsLoaded) && b.In(() => Attacks(b.World)!.Firewall!.IsLoaded), 2));
        // One digit for each flame in row order, such as "1,0,1", so equal strings mean the gaps
        // are in the same places on both clients.
        string Gaps(OnlineRig.Client c) => c.In(() => string.Join(",", Attacks(c.World)!.Firewall!.Flames.Select(f => f.IsPlaying ? "1" : "0")));
        Assert.Equal(Gaps(a), Gaps(b));
        Assert.Equal(3, Gaps(a).Count(ch => ch == '0'));

        In(MatchWorld(rig.Server), () => server.PerformAttack(GenzoAttack.Cutouts));
        // IsPoppingUp describes a passing state, so the wait needs a moment when all boards on
        // both clients are in it.
        Assert.True(rig.RunUntil(() => a.In(() => Attacks(a.World)!.Cutouts.All(c => c.IsPoppingUp)) && b.In(() => Attacks(b.World)!.Cutouts.All(c => c.IsPoppingUp)), 2));
        Assert.True(In(MatchWorld(rig.Server), () => server.Cutouts.All(c => c.IsPoppingUp)));

        In(MatchWorld(rig.Server), () => server.PerformAttack(GenzoAttack.Shockwave));
        Assert.True(rig.RunUntil(() => a.In(() => Attacks(a.World)!.Guns.Any(g => g.IsShooting)) && b.In(() => Attacks(b.World)!.Guns.Any(g => g.IsShooting)), 2));

        In(MatchWorld(rig.Server), () => server.PerformAttack(GenzoAttack.Rocket));
        // The rockets must first be seen active on both clients; otherwise the next wait for none
        // active could succeed before any was launched.
        Assert.True(rig.RunUntil(() => a.In(() => Attacks(a.World)!.Rockets.Any(r => r.IsActive)) && b.In(() => Attacks(b.World)!.Rockets.Any(r => r.IsActive)), 2));
        Assert.True(rig.RunUntil(() => a.In(() => !Attacks(a.World)!.Rockets.Any(r => r.IsActive)) && b.In(() => !Attacks(b.World)!.Rockets.Any(r => r.IsActive)), 30), "the rockets never came down");
        Assert.Equal(0, rig.Server.Log.ErrorCount + a.World.Log.ErrorCount + b.World.Log.ErrorCount);
    }

    [Fact]
    public void Cutouts_that_the_fire_wall_knocks_down_on_the_clients_fall_on_the_server_too()
    {
        var (rig, a, b, server) = StartedMatch();
        using var _ = rig;
        In(MatchWorld(rig.Server), () => server.PerformAttack(GenzoAttack.Cutouts));
        // Lets the boards finish rising, so that a board reported down later has really fallen.
        rig.RunUntil(() => false, 5.5);
        // Sorting by ID gives each world's string the same order, so the strings can be compared
        // directly.
        string Up(World w, K_GenzoAttacks attacks) => In(w, () => string.Join(",", attacks.Cutouts.OrderBy(c => c.ID).Select(c => c.IsUp)));
        Assert.Equal("True,True,True", Up(rig.Server, server));

        In(MatchWorld(rig.Server), () => server.PerformAttack(GenzoAttack.AoEFirewall));
        rig.RunUntil(() => false, 1);
        // The row's last flame sweeps over every board, unless it is one of the gaps.
        bool lastFlameBurns = a.In(() => Attacks(a.World)!.Firewall!.Flames[^1].IsPlaying);
        rig.RunUntil(() => false, 8);
        var serverBoards = Up(rig.Server, server);
        // Either outcome is valid, depending on where the gaps fell: a burning last flame knocks
        // down all three boards, a gap there leaves all three standing. Server and clients must
        // agree on it.
        Assert.Equal(lastFlameBurns ? "False,False,False" : "True,True,True", serverBoards);
        Assert.Equal(serverBoards, Up(a.World, Attacks(a.World)!));
        Assert.Equal(serverBoards, Up(b.World, Attacks(b.World)!));
        Assert.Equal(0, rig.Server.Log.ErrorCount + a.World.Log.ErrorCount + b.World.Log.ErrorCount);
    }

    [Fact]
    public void A_hit_the_server_deals_to_the_ball_holder_drops_the_ball_on_the_server_and_both_clients()
    {
        var (rig, a, b, server) = StartedMatch();
        using var _ = rig;
        // The pattern fails on null too, so the wait goes on until someone holds the ball and is
        // not staggering.
        Assert.True(rig.RunUntil(() => In(MatchWorld(rig.Server), () => Grid.GameManager.RunningGames[0].PlayerWithBall is { MidStagger: false }), 90), "nobody took the ball");
        // Hit and check happen in one call, with no frame between them. The result is the holder's
        // slot, or -1 if the ball was kept.
        int holder = In(MatchWorld(rig.Server), () =>
        {
            var p = Grid.GameManager.RunningGames[0].PlayerWithBall!;
            p.AttackHit(DamageType.Rocket);
            return p.HasBall ? -1 : p.PlayerID;
        });
        Assert.True(holder >= 0, "the server's own hit did not drop the ball");
        Assert.True(rig.RunUntil(() => a.In(() => Grid.GameManager.CurrentInstance.Players[holder]!.HasBall == false)
            && b.In(() => Grid.GameManager.CurrentInstance.Players[holder]!.HasBall == false), 1), "a client kept the ball");
    }

    [Fact]
    public void A_board_the_servers_rocket_flies_into_falls_on_the_server_and_both_clients_are_told()
    {
        var (rig, a, b, server) = StartedMatch();
        using var _ = rig;
        // The players stand where the match starts them, whatever way the autoplayer plays: the rocket meets only the board.
        a.In(() => a.World.Input.Driver = new Hands());
        b.In(() => b.World.Input.Driver = new Hands());
        In(MatchWorld(rig.Server), () => server.PerformAttack(GenzoAttack.Cutouts));
        rig.RunUntil(() => false, 5.5);
        FlyRocketIntoTheMiddleBoard(rig, a, b, server, target: 0);
        // The rocket is spent once it has struck the board.
        Assert.False(In(MatchWorld(rig.Server), () => server.Rockets[0].IsActive));
    }

    [Fact]
    public void A_board_a_server_rocket_knocks_down_while_a_player_holds_the_ball_leaves_the_ball_with_that_player_everywhere()
    {
        var (rig, a, b, server) = StartedMatch();
        using var _ = rig;
        In(MatchWorld(rig.Server), () => server.PerformAttack(GenzoAttack.Cutouts));
        rig.RunUntil(() => false, 5.5);
        // Gives the slot of the ball holder as this world sees it, or -1 when nobody has the ball.
        int HolderOn(World w) => In(w, () => (K_NetworkManager.IsServerRunning ? Grid.GameManager.RunningGames[0] : Grid.GameManager.CurrentInstance).PlayerWithBall?.PlayerID ?? -1);
        // Agreement is not enough, because three worlds without a holder would agree on -1; the
        // server's holder must be a real slot.
        Assert.True(rig.RunUntil(() => HolderOn(rig.Server) >= 0 && HolderOn(a.World) == HolderOn(rig.Server) && HolderOn(b.World) == HolderOn(rig.Server), 90), "nobody took the ball");
        // From now on nobody touches the screen: the holder keeps the ball unless the board's fall takes it.
        a.In(() => a.World.Input.Driver = new Hands());
        b.In(() => b.World.Input.Driver = new Hands());
        // Whatever was under way settles first (a slide, a steal): then everyone agrees who holds the ball.
        rig.Run(2);
        Assert.True(rig.RunUntil(() => HolderOn(rig.Server) >= 0 && HolderOn(a.World) == HolderOn(rig.Server) && HolderOn(b.World) == HolderOn(rig.Server), 30), "the peers disagree on the holder");
        // Read only now, since a steal during the settling time may have changed the holder.
        int holder = HolderOn(rig.Server);
        FlyRocketIntoTheMiddleBoard(rig, a, b, server, target: holder);
        // A knock-down, not a save: the keeper took nothing, and both clients still show the holder with the ball.
        Assert.Equal((holder, holder, holder), (HolderOn(rig.Server), HolderOn(a.World), HolderOn(b.World)));
        bool KeeperShowsBall(OnlineRig.Client c) => c.In(() => Grid.GameManager.CurrentInstance.Genzo!.GenzoBall!.Visible);
        Assert.False(KeeperShowsBall(a) || KeeperShowsBall(b), "a client shows the ball in the keeper's hands");
        Assert.Equal(0, rig.Server.Log.ErrorCount + a.World.Log.ErrorCount + b.World.Log.ErrorCount);
    }

    /// <summary>
    /// The server launches a rocket at a player and, once it flies, puts it straight at the middle board a few steps
    /// in front of it: that board falls on the server and on both clients.
    /// </summary>
    static void FlyRocketIntoTheMiddleBoard(OnlineRig rig, OnlineRig.Client a, OnlineRig.Client b, K_GenzoAttacks server, int target)
    {
        In(MatchWorld(rig.Server), () =>
        {
            // The target has to be set before the rocket is made active, so that it has a player
            // to fly at.
            var rocket = server.Rockets[0];
            rocket.Target = Grid.GameManager.RunningGames[0].Players[target]!.Transform;
            rocket.IsActive = true;
        });
        // Waits until the rocket is in flight; moving it earlier would not test a flying rocket.
        rig.RunUntil(() => false, 4.2);
        In(MatchWorld(rig.Server), () =>
        {
            var board = server.Cutouts.Single(c => c.ID == 1).Transform.Position;
            var rocket = server.Rockets[0];
            // Puts the rocket 2.5 above the board's position and 3 before it on Z, facing forward:
            // a board at Z 10 gets the rocket at Z 7.
            rocket.Transform.Position = board + new Vector3(0, 2.5f, -3);
            rocket.Transform.Rotation = Rotations.LookRotation(Vectors.Forward);
        });
        rig.RunUntil(() => false, 2);
        string Up(World w, K_GenzoAttacks attacks) => In(w, () => string.Join(",", attacks.Cutouts.OrderBy(c => c.ID).Select(c => c.IsUp)));
        // Sorted by ID, the board with ID 1 is the second entry, so it alone reads False.
        Assert.Equal("True,False,True", Up(rig.Server, server));
        Assert.Equal("True,False,True", Up(a.World, Attacks(a.World)!));
        Assert.Equal("True,False,True", Up(b.World, Attacks(b.World)!));
    }

    /// <summary>Hands off the screen.</summary>
    sealed class Hands : IInputDriver
    {
        /// <summary>
        /// Leaves the device untouched, so a client given this driver stops playing on its own.
        /// </summary>
        public void Feed(InputDevice device) { }
    }
}
