/*
 * Checks the guns that fire shockwave rings, the pooling of those rings, and the mines.
 * ShootShockwave takes a player slot and a gun id; the gun rises, fires about 2.95 s after the
 * call and is done by the time its ring is put away, some 3 s later. Players are parked in or out
 * of the way first, and Hits then shows whom a ring or mine struck. Mines are made straight from
 * their template, or through LandMines when their placement is the matter.
 */
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Genzo.Attacks;

/// <summary>The guns and their rings, and the mines.</summary>
public class ShockwaveTests
{
    /// <summary>
    /// Finds a gun by its CanonID and not by its place in Guns. Single throws if the id is missing
    /// or occurs twice.
    /// </summary>
    static K_GenzoCanon Gun(AttackScene s, int id) => s.Attacks.Guns.Single(g => g.CanonID == id);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gun_rises_tracks_and_fires_a_ring_two_seconds_later_that_hits_its_target_and_is_gone_three_seconds_on(bool presents)
    {
        using var s = new AttackScene(presents: presents);
        s.Park(0, new Vector3(-5, 0, 0));
        var gun = Gun(s, 0);
        s.Attacks.ShootShockwave(0, 0);
        Assert.True(gun.IsShooting);
        Assert.True(s.Attacks.Loaded);
        s.Seconds(1.1f);
        Assert.True(gun.Tracking);
        // Its barrel turns only where something shows it.
        Assert.Equal(!presents, gun.IsAsleep);
        Assert.Empty(s.All<K_Shockwave>());
        // The gun is up at 0.95 s and fires 2 s later.
        s.Seconds(1.78f);
        Assert.Empty(s.All<K_Shockwave>());
        s.Seconds(0.1f);
        var ring = Assert.Single(s.All<K_Shockwave>());
        var start = ring.Transform.Position;
        Assert.Equal(gun.Transform.Position.Y + 2, start.Y, 1);
        s.Seconds(1);
        // Exactly one hit: a ring passing through its target must not strike it again.
        Assert.Equal([(0, DamageType.Shockwave)], s.Hits);
        s.Seconds(1.9f);
        Assert.False(gun.IsShooting);
        Assert.True(ring.Exists());
        // The ring has flown for about 2.9 s by now, so it covers more than 48 a second.
        Assert.True(Vector3.Distance(start, ring.Transform.Position) > 140);
        s.Seconds(0.2f);
        // Put away for the next shot: off the pitch and out of the simulation.
        Assert.False(ring.SceneObject.ActiveInHierarchy);
        // The ring is only inactive, not destroyed, and the search leaves it out.
        Assert.Empty(s.All<K_Shockwave>());
    }

    [Fact]
    public void A_spent_ring_comes_back_from_the_pool_for_the_next_shot_as_a_new_one()
    {
        using var s = new AttackScene();
        var gun = Gun(s, 0);
        // Where a ring is and how far it has pulsed, every half second of its flight, and the hits it dealt.
        (K_Shockwave Ring, List<(Vector3 At, Vector3 Scale)> Track, int Hits) Shot()
        {
            s.Park(0, new Vector3(-5, 0, 0));
            int hits = s.Hits.Count;
            s.Attacks.ShootShockwave(0, 0);
            // Stops just after the shot at 2.95 s, so that the first sample is taken at the same
            // age of the ring in both shots.
            s.Seconds(2.98f);
            var ring = Assert.Single(s.All<K_Shockwave>());
            var track = new List<(Vector3, Vector3)>();
            for (int i = 0; i < 6; i++)
            {
                // Stored relative to the gun and compared exactly later. A pulse or position
                // carried over from the first flight would show as a difference.
                track.Add((ring.Transform.Position - gun.Transform.Position, ring.PartsContainer!.LocalScale));
                s.Seconds(0.5f);
            }
            s.Seconds(0.1f);
            Assert.False(ring.SceneObject.ActiveInHierarchy);
            s.Seconds(1);
            return (ring, track, s.Hits.Count - hits);
        }

        var first = Shot();
        var second = Shot();
        // The same object must serve both shots. Otherwise the equal tracks would prove nothing
        // about reuse.
        Assert.Same(first.Ring, second.Ring);
        Assert.Equal(1, first.Hits);
        Assert.Equal(1, second.Hits);
        Assert.Equal(first.Track, second.Track);
        Assert.Equal(0, s.Errors);
    }

    [Fact]
    public void A_second_shot_while_the_matching_gun_is_busy_uses_the_first_gun()
    {
        using var s = new AttackScene();
        var first = s.Attacks.Guns[0];
        var other = s.Attacks.Guns[1];
        s.Attacks.ShootShockwave(0, other.CanonID);
        Assert.True(other.IsShooting);
        // Marks the first gun as free, so that it can stand in when the second shot asks for the
        // busy one.
        first.IsShooting = false;
        s.Attacks.ShootShockwave(1, other.CanonID);
        Assert.True(first.IsShooting);
        Assert.Same(s.Player(1).Transform, first.Target);
    }

    [Fact]
    public void A_ring_knocks_down_the_standing_cutouts_in_its_way_and_rolls_on()
    {
        using var s = new AttackScene();
        s.RaiseCutouts();
        var board = s.Cutouts[0];
        // Starts the ring 10 to the side of the board and turned by 90 degrees to roll at it. At
        // its speed it passes the board well within the half second.
        var ring = s.World.Instantiate(GameContent.ShockwaveRingTemplate, board.Transform.Position + new Vector3(-10, 2, 0), Rotations.Euler(0, 90, 0));
        s.Seconds(0.5f);
        Assert.False(board.IsUp);
        Assert.True(ring.Exists());
    }

    /// <summary>
    /// Only X and Z of the given point count; the mine is put at ground height.
    /// </summary>
    static K_LandMine Mine(AttackScene s, Vector3 at) =>
        s.World.Instantiate(GameContent.LandmineTemplate, new Vector3(at.X, s.Ground, at.Z), Quaternion.Identity).GetComponent<K_LandMine>()!;

    [Fact]
    public void An_armed_mine_blows_up_under_a_player_but_not_before_it_arms()
    {
        using var s = new AttackScene();
        s.Park(0, new Vector3(3, 0, 3));
        var mine = Mine(s, new Vector3(3, 0, 3));
        s.Seconds(2.8f);
        Assert.Empty(s.Hits);
        Assert.False(mine.Armed);
        // The player steps off before the mine arms, between 2.8 s and 3.2 s. That way Armed can
        // be seen on its own before the player returns and sets it off.
        s.Park(0, new Vector3(8, 0, 8));
        s.Seconds(0.4f);
        Assert.True(mine.Armed);
        s.Park(0, new Vector3(3, 0, 3));
        s.Seconds(0.1f);
        Assert.Equal([(0, DamageType.Landmine)], s.Hits);
        Assert.True(mine.Exploded);
    }

    [Fact]
    public void A_jumping_player_passes_over_a_mine_which_ends_its_lifetime_by_exploding()
    {
        using var s = new AttackScene();
        var mine = Mine(s, new Vector3(-3, 0, 3));
        s.Seconds(3.2f);
        // Set before the player is moved onto the armed mine, as the mine would otherwise go off
        // at the first touch.
        s.Player(0).MidJump = true;
        s.Park(0, new Vector3(-3, 0, 3));
        s.Seconds(0.2f);
        Assert.Empty(s.Hits);
        Assert.False(mine.Exploded);
        s.Seconds(35);
        Assert.False(mine.Exists());
    }

    [Fact]
    public void A_mine_placement_draws_all_its_spread_points_from_the_seed()
    {
        using var a = new AttackScene();
        a.Attacks.LandMines(31);
        Vector3[] first = [.. a.Attacks.LandminePositions];
        Assert.Equal(10, a.All<K_LandMine>().Length);
        // A scene with another seed must give the same points, so they depend on the 31 alone. The
        // loop below then compares each pair once for a gap of at least 6.
        using var b = new AttackScene(seed: 99);
        b.Attacks.LandMines(31);
        Assert.Equal(first, b.Attacks.LandminePositions.ToArray());
        for (int i = 0; i < first.Length; i++)
            for (int j = 0; j < i; j++) Assert.True(Vector3.Distance(first[i], first[j]) >= 6);
    }
}
