/*
 * Covers the fire wall from the choice of its gaps to the end of its sweep. GenerateHoles turns a
 * seed into flame indices, and StartFirewall takes a side and those indices, leaves these flames
 * unlit, waits about three seconds, crosses the pitch and sinks. Starting it through the scheduler
 * also blends the camera's colours and holds back the next attack. The remaining tests park
 * players or raise cutouts in the wall's path to see what burns, and when.
 */
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Genzo.Attacks;

/// <summary>The fire wall: its gaps from a seed, its sweep, and what it burns.</summary>
public class FirewallTests
{
    static K_Firewall Wall(AttackScene s) => s.Attacks.Firewall!;

    [Fact]
    public void A_seed_gives_the_same_three_gaps_on_every_peer()
    {
        // The scene's seed varies while the seed for the gaps stays 77, so equal results show that
        // the gaps depend on the argument alone.
        int[] Holes(int seed)
        {
            using var s = new AttackScene(seed: seed);
            return Wall(s).GenerateHoles(77);
        }
        var holes = Holes(1);
        Assert.Equal(holes, Holes(2));
        // The server draws the same gaps from a generator of its own, leaving the shared one alone.
        using (var s = new AttackScene()) Assert.Equal(holes, Wall(s).GenerateHoles(new GameRandom(77)));
        // A repeated index would leave fewer than three gaps, so the three must differ.
        Assert.Equal(3, holes.Distinct().Count());
        Assert.All(holes, h => Assert.InRange(h, 0, AttackLayout.FlameCount - 1));
    }

    [Fact]
    public void More_gaps_than_flames_leave_every_flame_out_and_nothing_breaks()
    {
        using var s = new AttackScene();
        var wall = Wall(s);
        // More gaps than there are flames: the draw must still end, and it yields every flame
        // index exactly once.
        wall.HoleAmount = 40;
        var holes = wall.GenerateHoles(3);
        Assert.Equal(Enumerable.Range(0, AttackLayout.FlameCount), holes.Order());
        // 99 and -1 match no flame and must be ignored without an error.
        wall.StartFirewall(true, [.. holes, 99, -1]);
        Assert.All(wall.Flames, f => Assert.False(f.IsPlaying));
        // Long enough for the wait, the sweep and the sinking, so an error in a later phase would
        // show too.
        s.Seconds(9);
        Assert.Equal(0, s.Errors);
    }

    [Fact]
    public void The_wall_waits_then_sweeps_across_and_sinks_and_the_next_wait_starts()
    {
        using var s = new AttackScene();
        var wall = Wall(s);
        s.Attacks.StartFirewall(isLeft: false, seed: 5);
        Assert.Same(s.Camera.FireLUT, s.Grading.BlendLookupTexture);
        // With isLeft false the wall starts at x 24 and travels towards -24.
        Assert.Equal(new Vector3(24, s.Ground + 5.4f, -4), wall.Transform.Position);
        // Still inside the wait of about three seconds: the colours have blended in, but the wall
        // has not moved.
        s.Seconds(2.9f);
        Assert.True(s.Grading.BlendAmount > 0.95f, "the fire look did not blend in");
        Assert.False(wall.IsMoving);
        Assert.Equal(24, wall.Transform.Position.X, 3);
        s.Seconds(0.3f);
        Assert.True(wall.IsMoving);
        Assert.True(wall.Transform.Position.X < 24);
        // 7.7 seconds after the start the wall is still crossing; 0.3 seconds later it has
        // arrived, so the 48 units take just under five seconds.
        s.Seconds(4.5f);
        Assert.True(wall.IsMoving);
        // The next attack may not be loaded while the wall is still moving; the check further down
        // finds it loaded once the colours have faded.
        Assert.False(s.Attacks.Loaded);
        s.Seconds(0.3f);
        Assert.False(wall.IsMoving);
        Assert.True(wall.Transform.Position.X <= -23.9f);
        Assert.True(wall.Transform.Position.Y < s.Ground);
        Assert.True(s.Grading.BlendAmount > 0.5f, "the fire look left before the wall had sunk");
        // The fade back starts only around the time the wall sinks, so it needs these further two
        // seconds.
        s.Seconds(2.1f);
        Assert.True(s.Grading.BlendAmount < 0.05f, "the fire look did not blend out");
        Assert.All(wall.Flames, f => Assert.False(f.IsPlaying));
        Assert.True(s.Attacks.Loaded);
        Assert.True(wall.MovementSpeed > 0);
    }

    [Fact]
    public void A_moving_flame_burns_a_player_but_a_gap_and_the_wait_do_not()
    {
        using var s = new AttackScene();
        // The row runs from z −22 to 14: flame 4 covers z −8 to −5, and player 1 stands in its gap.
        s.Park(0, new Vector3(-10, 0, 2.5f));
        s.Park(1, new Vector3(-10, 0, -6.5f));
        Wall(s).StartFirewall(true, [4]);
        // About three seconds of waiting and two of moving carry the wall from x -24 past both
        // players at -10.
        s.Seconds(5);
        // Compared as a whole list, so it also proves that player 0 is burnt once only and player
        // 1 not at all.
        Assert.Equal([(0, DamageType.Firewall)], s.Hits);
    }

    [Fact]
    public void A_player_in_the_flames_while_the_wall_waits_is_not_burnt()
    {
        using var s = new AttackScene();
        // Stands exactly where the wall starts on the left, in the flames for the whole wait.
        s.Park(0, new Vector3(-24, 0, 1));
        Wall(s).StartFirewall(true, []);
        s.Seconds(2.9f);
        Assert.Empty(s.Hits);
    }

    [Fact]
    public void The_flames_knock_down_a_standing_cutout_even_while_waiting()
    {
        using var s = new AttackScene();
        s.RaiseCutouts();
        var wall = Wall(s);
        // The start is moved next to the first board, so the wall touches it before it begins to
        // move.
        wall.LeftPosition = new Vector3(-5, 0, -4);
        wall.StartFirewall(true, []);
        s.Seconds(0.1f);
        Assert.False(s.Cutouts[0].IsUp);
        Assert.True(s.Cutouts[1].IsUp);
        // Moving, the row's last flame reaches every board.
        s.Seconds(4);
        Assert.All(s.Cutouts, c => Assert.False(c.IsUp));
    }
}
