/*
 * Follows the cutout boards through their states: hidden below the ground, rising, standing, and
 * knocked down again. PopUp starts the rise and HandleHit ends a standing board, and each is
 * ignored in a state where it does not apply. The tests drive an AttackScene by game time and
 * check the state flags, the height and the collider. Two further tests shoot the ball at a board,
 * where a save is recognised by the log line that its throw-out writes.
 */
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Genzo.Attacks;

namespace Kestra.Game.Tests.Genzo.Attacks;

/// <summary>The keeper's cutouts: rising, swinging, knocked down, and saving shots.</summary>
public class CutoutTests
{
    [Fact]
    public void A_board_rises_in_five_seconds_and_only_then_can_be_knocked_down()
    {
        using var s = new AttackScene();
        var board = s.Cutouts[0];
        float rest = board.Transform.Position.Y;
        board.PopUp();
        s.Seconds(4.9f);
        Assert.False(board.IsUp);
        // A hit on a board that is still rising has no effect; it goes on and stands 0.2 seconds
        // later.
        board.HandleHit();
        Assert.True(board.IsPoppingUp);
        s.Seconds(0.2f);
        Assert.True(board.IsUp);
        Assert.Equal(s.Ground, board.Transform.Position.Y, 3);

        board.HandleHit();
        Assert.False(board.IsUp);
        // The collider goes off at once, while the board needs up to 0.35 seconds to sink back to
        // its resting height.
        Assert.False(board.GetComponent<Collider>()!.Enabled);
        s.Seconds(0.35f);
        Assert.Equal(rest, board.Transform.Position.Y, 3);
        // Hitting a fallen board changes nothing, and above all does not block the next rise.
        board.HandleHit();
        board.PopUp();
        Assert.True(board.IsPoppingUp);
    }

    [Fact]
    public void Where_nothing_presents_a_standing_board_rests_unswung_yet_falls_and_rises_again()
    {
        // Without presentation the swing is skipped and the board goes to sleep, but rising and
        // falling must still work because they decide whether it can save.
        using var s = new AttackScene(presents: false);
        s.RaiseCutouts();
        var board = s.Cutouts[1];
        s.Seconds(0.1f);
        Assert.True(board.IsAsleep);
        Assert.Equal(0, board.BillboardAnchor!.LocalEulerAngles.Z);
        Assert.Equal(s.Ground, board.Transform.Position.Y, 3);
        board.HandleHit();
        Assert.False(board.IsUp);
        s.Seconds(0.35f);
        board.PopUp();
        s.Seconds(5.2f);
        Assert.True(board.IsUp);
        Assert.Equal(s.Ground, board.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_standing_board_swings_within_its_limits_and_a_second_pop_changes_nothing()
    {
        using var s = new AttackScene();
        s.RaiseCutouts();
        var board = s.Cutouts[1];
        var anchor = board.BillboardAnchor!;
        var seen = new List<float>();
        for (int i = 0; i < 400; i++)
        {
            s.World.Step();
            float z = anchor.LocalEulerAngles.Z;
            // Euler angles come back between 0 and 360, so 330 is turned into -30 to make both
            // sides of the swing comparable.
            seen.Add(z > 180 ? z - 360 : z);
        }
        // Both bounds matter: the board must reach about 30 degrees to each side and not pass it,
        // so the 400 steps have to cover a full swing.
        Assert.InRange(seen.Max(), 29, 31);
        Assert.InRange(seen.Min(), -31, -29);
        board.PopUp();
        Assert.False(board.IsPoppingUp);
        Assert.True(board.IsUp);
    }

    /// <summary>The keeper's saves so far: each one queues a throw-out.</summary>
    static int Saves(AttackScene s) => s.World.Log.Entries.Count(e => e.Text == "Delayed shot started...");

    /// <summary>
    /// Puts the ball 4 units in front of the board at 20 units per second, so it arrives after
    /// roughly 0.2 seconds, well within the half second that the callers wait.
    /// </summary>
    static void ShootAt(AttackScene s, K_Cutout board)
    {
        var ball = s.Pitch.Ball;
        // The ball is released first, so that the position and velocity set below belong to a free
        // ball.
        ball.EnableAndRelease();
        ball.SetCollidersEnabled(true, false);
        ball.Transform.Position = board.Transform.Position + new Vector3(0, 2, -4);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 20);
        ball.IsShooting = true;
    }

    [Fact]
    public void A_shot_into_a_standing_board_is_saved_and_knocks_it_down()
    {
        using var s = new AttackScene();
        s.RaiseCutouts();
        var board = s.Cutouts[1];
        ShootAt(s, board);
        s.Seconds(0.5f);
        Assert.False(board.IsUp);
        // The neighbouring board still stands, so the hit went only to the board that was struck.
        Assert.True(s.Cutouts[0].IsUp);
        Assert.Equal(1, Saves(s));
        Assert.False(s.Pitch.Ball.IsLoose);
    }

    [Fact]
    public void A_shot_into_a_rising_board_is_no_save()
    {
        using var s = new AttackScene();
        var board = s.Cutouts[1];
        board.PopUp();
        // Half a second short of standing, so the ball, which needs about 0.2 seconds, meets the
        // board while it still rises.
        s.Seconds(4.5f);
        ShootAt(s, board);
        s.Seconds(0.5f);
        Assert.Equal(0, Saves(s));
        Assert.True(s.Pitch.Ball.IsLoose);
        // By now about 5 seconds have passed, right at the end of the rise, so either state is
        // accepted; what counts is that the board was not knocked down.
        Assert.True(board.IsUp || board.IsPoppingUp);
    }

    [Fact]
    public void The_pitch_has_its_boards_with_distinct_ids_hidden_below_the_ground()
    {
        using var s = new AttackScene();
        Assert.Equal(AttackLayout.CutoutX.Length, s.Cutouts.Length);
        Assert.Equal(s.Cutouts.Length, s.Cutouts.Select(c => c.ID).Distinct().Count());
        Assert.All(s.Cutouts, c => Assert.True(c.Transform.Position.Y < s.Ground - 5));
        // A hidden board must not touch anything, so its collider stays off until it is raised.
        Assert.All(s.Cutouts, c => Assert.False(c.GetComponent<Collider>()!.Enabled));
    }
}
