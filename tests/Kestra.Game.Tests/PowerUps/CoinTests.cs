/*
 * Checks the coins on the pitch: how the pool supplies them, how a lying coin waits, is drawn to a
 * player and is collected, and how a hit spills coins. Most tests use a PitchScene, take coins
 * through CoinAt or cause a spill, and then let time pass. A coin counts as collected once it is
 * invisible and a player's CoinAmount has risen. The last tests cover the seeds that make a spill
 * repeatable, online from the match and offline from the clock.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Match;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.PowerUps;

namespace Kestra.Game.Tests.PowerUps;

public class CoinTests
{
    static K_CoinPool Pool(PitchScene s) => s.Pitch.GetComponentInChildren<K_CoinPool>(includeInactive: true)!;

    /// <summary>A coin out of the pool, lying still at a point of the pitch.</summary>
    static K_CogWheelPickup CoinAt(PitchScene s, Vector3 at)
    {
        // Often called before the background fill has begun, so it relies on an empty pool growing
        // on demand.
        var coin = Pool(s).GetCoin()!;
        coin.Transform.Position = at;
        var body = coin.GetComponent<Rigidbody>()!;
        // A kinematic body is not moved by gravity or contacts, so the coin stays at exactly the
        // distance the test chose.
        body.IsKinematic = true;
        return coin;
    }

    [Fact]
    public void The_pool_fills_in_the_background_and_grows_by_ten_when_dry()
    {
        using var s = new PitchScene();
        var pool = Pool(s);
        Assert.Equal(0, pool.IdleCount);
        s.Seconds(pool.StartDelay + 0.1f);
        // The fill is spread over frames: shortly after the delay it has begun but not finished,
        // and 60 frames later all 50 are there.
        Assert.InRange(pool.IdleCount, 1, 49);
        s.World.RunFrames(60);
        Assert.Equal(50, pool.IdleCount);
        for (int i = 0; i < 50; i++) Assert.NotNull(pool.GetCoin());
        Assert.Equal(0, pool.IdleCount);
        var fifty_first = pool.GetCoin();
        Assert.NotNull(fifty_first);
        Assert.True(fifty_first!.IsVisible);
        // The 51st request adds ten coins and hands one out, leaving 9. The total of 60 below
        // includes the coins already given away, which remain under the pool.
        Assert.Equal(9, pool.IdleCount);
        Assert.Equal(60, pool.GetComponentsInChildren<K_CogWheelPickup>(includeInactive: true).Length);
    }

    [Fact]
    public void A_coin_waits_a_second_even_under_a_player_then_flies_into_them()
    {
        using var s = new PitchScene();
        var p = s.Players[0];
        // The coin starts right at the player, so only its waiting time can hold it back: not
        // collected at 0.9 seconds, gone by 1.1.
        var coin = CoinAt(s, p.Transform.Position + new Vector3(0, 0.3f, 0));
        var pickups = new List<(int, float)>();
        s.Bus.RegisterListener(GameEvent.GearPickup, d => pickups.Add((d.GetInt(-1), d.GetFloat(-1))));
        s.Seconds(0.9f);
        Assert.True(coin.IsVisible);
        Assert.False(coin.IsCollectable);
        Assert.Equal(0, p.CoinAmount);
        s.Seconds(0.2f);
        Assert.False(coin.IsVisible);
        Assert.Equal(1, p.CoinAmount);
        Assert.Equal([(0, 1f)], pickups);
        // Collected coins wait in the pool for the next spill.
        Assert.Same(coin, Pool(s).GetCoin());
    }

    [Fact]
    public void A_coin_goes_to_the_nearer_player_and_flies_the_last_metres()
    {
        using var s = new PitchScene();
        var p0 = s.Players[0];
        var p1 = s.Players[1];
        var at = new Vector3(0, s.Ground + 0.3f, -14);
        // P0 stands 1.8 from the coin and P1 only 1.2, so P1 must win although P0 comes first in
        // the list. The -0.3 cancels the coin's height and puts the players on the ground.
        p0.Transform.Position = at + new Vector3(-1.8f, -0.3f, 0);
        p1.Transform.Position = at + new Vector3(1.2f, -0.3f, 0);
        var coin = CoinAt(s, at);
        s.Seconds(1.05f);
        Assert.False(coin.IsVisible);
        Assert.Equal(0, p0.CoinAmount);
        Assert.Equal(1, p1.CoinAmount);

        // Out of reach: nobody draws it, however long it lies there.
        var far = CoinAt(s, at + new Vector3(0, 0, 6));
        s.Seconds(3);
        Assert.True(far.IsVisible);
        Assert.False(far.IsAttracted);

        // Drawn from further than it is collected at: it flies in first.
        p0.Transform.Position = far.Transform.Position + new Vector3(0, -0.3f, 3.5f);
        var trigger = far.GetComponents<SphereCollider>().Single(c => c.IsTrigger);
        // The trigger sphere is the coin's reach. A radius of 4 takes in the player 3.5 away, who
        // is still too far for immediate collection, so the flight can be observed.
        trigger.Radius = 4;
        s.World.RunFrames(1);
        Assert.True(far.IsAttracted);
        Assert.True(far.IsVisible);
        Assert.Same(p0, far.Player);
        // The flight gets at most 50 frames, one second, to arrive.
        Assert.True(s.World.RunUntil(() => !far.IsVisible, 50));
        Assert.Equal(1, p0.CoinAmount);
    }

    [Fact]
    public void A_coin_whose_player_leaves_mid_flight_drops_comes_to_rest_again_and_waits_for_another()
    {
        using var s = new PitchScene();
        var p0 = s.Players[0];
        var p1 = s.Players[1];
        var at = new Vector3(0, s.Ground + 0.3f, -14);
        // Twelve units away, P1 cannot draw the coin when P0 disappears.
        p1.Transform.Position = at + new Vector3(12, -0.3f, 0);
        var coin = CoinAt(s, at);
        s.Seconds(1.05f);
        Assert.True(coin.IsCollectable);

        // Drawn through its wide reach from further than it is collected at, then its player goes.
        p0.Transform.Position = at + new Vector3(0, -0.3f, 3.5f);
        coin.GetComponents<SphereCollider>().Single(c => c.IsTrigger).Radius = 4;
        s.World.RunFrames(1);
        Assert.Same(p0, coin.Player);
        // Destroyed at once, so that the coin finds its player gone in the very next frame.
        Component.DestroyImmediate(p0.SceneObject);
        s.World.RunFrames(1);
        Assert.False(coin.IsAttracted);
        var body = coin.GetComponent<Rigidbody>()!;
        // In flight the coin is not left to physics; losing its player must hand it back, or it
        // would hang in the air.
        Assert.False(body.IsKinematic);

        // It falls and settles out of the physics once more, and the other player picks it up.
        Assert.True(s.World.RunUntil(() => body.IsKinematic, 200));
        Assert.True(coin.IsVisible);
        p1.Transform.Position = coin.Transform.Position + new Vector3(0, -0.3f, 1);
        Assert.True(s.World.RunUntil(() => !coin.IsVisible, 50));
        Assert.Equal(1, p1.CoinAmount);
    }

    [Fact]
    public void A_hit_spills_the_hit_sides_own_pickups_on_the_pitch_to_be_picked_back_up()
    {
        using var s = new PitchScene();
        var profile = Grid.SaveStateManager.CurrentSaveState;
        profile.PlayerCoins = 100;
        var ai = s.Players[1];
        // Gives the AI ten coins in the match's own account, separate from the human's saved
        // profile, so the test can tell which of the two pays.
        for (int i = 0; i < 10; i++) s.Match.CollectCoin(1);
        var spills = new List<CoinSpill>();
        s.Bus.RegisterListener(GameEvent.GearBarf, d => spills.Add(CoinSpill.From(d)));
        ai.AttackHit(DamageType.Rocket);
        var spill = Assert.Single(spills);
        Assert.Equal(1, spill.PlayerID);
        Assert.InRange(spill.Count, 3, 5);
        // A hit on the AI costs the human's profile nothing; every coin it costs the AI lies on the pitch.
        Assert.Equal(100, profile.PlayerCoins);
        // With a spill of 4, for example, the tally drops from 10 to 6 and four coins are visible
        // on the pitch.
        Assert.Equal(10 - spill.Count, s.Match.CoinAccount(1)!.Tally);
        Assert.Equal(spill.Count, PowerUpTests.Shown(s).Count());
        s.Seconds(2);
        // Copied to an array because the loop below makes coins disappear while it walks over
        // them.
        var lying = PowerUpTests.Shown(s).ToArray();
        // Still lying, or already drawn into the hit player standing by.
        Assert.Equal(spill.Count, lying.Length + s.Players[0].CoinAmount + ai.CoinAmount);
        foreach (var coin in lying)
        {
            // An earlier stop may already have drawn in this coin as well.
            if (!coin.IsVisible) continue;
            s.Players[0].Transform.Position = coin.Transform.Position with { Y = s.Ground };
            s.World.RunFrames(3);
        }
        // No coin may be lost or doubled: what was spilled equals what the two players now hold.
        Assert.Equal(spill.Count, s.Players[0].CoinAmount + ai.CoinAmount);
        Assert.Equal(s.Players[0].CoinAmount, s.Match.CoinAccount(0)!.Picked);
    }

    [Fact]
    public void Without_a_pool_on_the_pitch_a_hit_takes_no_coins()
    {
        using var s = new PitchScene();
        Component.DestroyImmediate(Pool(s).SceneObject);
        for (int i = 0; i < 10; i++) s.Match.CollectCoin(0);
        s.Players[0].AttackHit(DamageType.Rocket);
        // A spill that cannot put coins on the pitch must not charge for them, or they would
        // vanish from the tally.
        Assert.Equal(10, s.Match.CoinAccount(0)!.Tally);
        Assert.True(s.Logged("no coin pool"));
    }

    [Fact]
    public void A_pool_that_grows_during_a_spill_throws_the_same_coins()
    {
        Vector3[] Spill(bool dry)
        {
            using var s = new PitchScene();
            Grid.SaveStateManager.CurrentSaveState.PlayerCoins = 100;
            var pool = Pool(s);
            // The filled case waits for the background fill; the dry one spills at once and forces
            // the pool to grow in mid-spill. BarfCoins gets the same argument both times.
            if (!dry) { s.Seconds(pool.StartDelay); s.World.RunFrames(60); }
            s.Players[0].BarfCoins(5);
            // Sorted by X because the two pools may list their coins in a different order.
            // Positions are read before any frame runs, so they are the throw's own.
            return PowerUpTests.Shown(s).Select(c => c.Transform.Position).OrderBy(v => v.X).ToArray();
        }
        Assert.Equal(Spill(dry: false), Spill(dry: true));
    }

    [Fact]
    public void Online_peers_draw_the_same_spill_seeds_whatever_their_clocks_say()
    {
        int[] Seeds(int framesFirst)
        {
            using var world = GameContent.CreateWorld(new WorldOptions { Seed = 3 });
            // Here _ is a real variable that keeps the world entered until the function returns;
            // it is disposed before the world.
            using var _ = world.Enter();
            Grid.NetworkManager.OfflineMode = false;
            // 3 against 170 frames puts the two peers' clocks more than three seconds apart, so a
            // seed taken from time would differ.
            world.RunFrames(framesFirst);
            var match = new K_GameManager.GameInstance(12);
            return [match.NextHitSpillSeed(0), match.NextHitSpillSeed(1), match.NextHitSpillSeed(0), match.NextBurstSeed(), match.NextBurstSeed()];
        }
        var one = Seeds(3);
        Assert.Equal(one, Seeds(170));
        // Repeated calls for one player, calls for different players and burst calls must all give
        // different seeds, or two spills would look alike.
        Assert.Equal(one.Length, one.Distinct().Count());
        Assert.NotEqual(CoinSpillSeed.Shared(12, 0, 0), CoinSpillSeed.Shared(13, 0, 0));
    }

    [Fact]
    public void Offline_a_spill_is_seeded_by_the_rounded_time()
    {
        using var s = new PitchScene();
        s.Seconds(2.6f);
        float now = K_NetworkManager.MatchTime;
        // No frame runs between reading the time and asking for the seed, so both use the same
        // clock value.
        Assert.Equal(Mathx.RoundToInt(now), s.Match.NextHitSpillSeed(0));
        // Halves round to the even neighbour: 2.5 gives 2 while 3.5 gives 4.
        Assert.Equal(2, CoinSpillSeed.FromTime(2.5f));
        Assert.Equal(4, CoinSpillSeed.FromTime(3.5f));
    }
}
