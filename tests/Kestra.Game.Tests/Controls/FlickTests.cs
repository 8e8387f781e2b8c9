/*
 * Presses and releases a pointer on a K_FlickArea and reads back the PlayerFlick events that
 * result. Each test builds a PlayerFixture, then a Flicks helper that adds the area and registers
 * a listener with the fixture's match, so the fixture has to come first. Most tests give P0 the
 * ball before flicking, because a player who stands still without it sends nothing. Two tests go
 * on to look at the kick or the slide that follows the event.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Player;
using Kestra.Game.Controls;
using Kestra.Game.Generic.Events;

namespace Kestra.Game.Tests.Controls;

public class FlickTests
{
    sealed class Flicks
    {
        public readonly PlayerFixture F;
        public readonly K_FlickArea Area;
        /// <summary>
        /// Grows by one for each event heard, so an empty list means the gesture was refused.
        /// </summary>
        public readonly List<EventData> Sent = [];

        public Flicks(PlayerFixture f)
        {
            F = f;
            Area = new SceneObject("flick").AddComponent<K_FlickArea>();
            f.Match.EventManager.RegisterListener(GameEvent.PlayerFlick, Sent.Add);
        }

        /// <summary>Down, <paramref name="frames"/> frames of 0.02 s, up.</summary>
        public void Flick(Vector2 from, Vector2 to, int frames)
        {
            // The pointer events carry positions only. The duration comes from the frames run
            // between them, so 0 frames puts press and release at the same moment.
            Area.OnPointerDown(new PointerEventData { Position = from });
            F.Frames(frames);
            Area.OnPointerUp(new PointerEventData { Position = to });
        }
    }

    static readonly Vector2 Start = new(1400, 300);

    /// <summary>
    /// 25 frames of 0.02 s make 0.5 s. Aim falls evenly from 1 at 0 frames to 0 at 25, so 10 frames
    /// give 1 - 10/25 = 0.6. The shortest length that counts is 25 px.
    /// </summary>
    [Theory]
    [InlineData(25, 100f, true, 0f)]     // exactly the time-out still counts, aiming nowhere in particular
    [InlineData(26, 100f, false, 0f)]
    [InlineData(10, 24f, false, 0f)]
    [InlineData(10, 25f, true, 0.6f)]
    [InlineData(0, 60f, true, 1f)]       // an instant flick aims best
    public void A_flick_counts_when_quick_and_long_enough(int frames, float length, bool counts, float aim)
    {
        using var f = new PlayerFixture();
        var flicks = new Flicks(f);
        f.GiveBall(f.P0);
        flicks.Flick(Start, Start + new Vector2(0, length), frames);
        Assert.Equal(counts ? 1 : 0, flicks.Sent.Count);
        if (counts) Assert.Equal(aim, flicks.Sent[0].GetFloat("AimPercent", -1), 4);
    }

    [Theory]
    [InlineData(0f, 100f, 90f)]
    [InlineData(0f, -100f, 270f)]
    [InlineData(-100f, 0f, 180f)]
    [InlineData(100f, 0f, 0f)]
    public void The_angle_runs_counter_clockwise_from_screen_right(float dx, float dy, float angle)
    {
        using var f = new PlayerFixture();
        var flicks = new Flicks(f);
        f.GiveBall(f.P0);
        flicks.Flick(Start, Start + new Vector2(dx, dy), 5);
        Assert.Equal(angle, flicks.Sent[0].GetFloat("FlickAngle", -1), 3);
    }

    [Fact]
    public void A_flick_to_the_lower_right_gives_an_angle_just_below_a_full_turn()
    {
        using var f = new PlayerFixture();
        var flicks = new Flicks(f);
        f.GiveBall(f.P0);
        // One pixel down for 100 across is about -0.57 degrees, which has to wrap to about 359.43
        // instead of staying negative.
        flicks.Flick(Start, Start + new Vector2(100, -1), 5);
        Assert.InRange(flicks.Sent[0].GetFloat("FlickAngle", -1), 359, 359.99f);
    }

    [Fact]
    public void A_flick_with_the_ball_is_a_shot_record_and_a_kick()
    {
        using var f = new PlayerFixture();
        var flicks = new Flicks(f);
        f.GiveBall(f.P0);
        flicks.Flick(Start, Start + new Vector2(0, 200), 5);
        var data = flicks.Sent.Single();
        Assert.Equal(0, data.GetInt("PlayerID", -1));
        Assert.Equal(f.P0.ActualAccuracy, data.GetFloat("ShotPrecision", -1));
        f.Frames(2);
        Assert.True(f.P0.MidKick);
    }

    [Fact]
    public void Without_the_ball_only_a_running_player_flicks_and_it_slides()
    {
        using var f = new PlayerFixture();
        var flicks = new Flicks(f);
        flicks.Flick(Start, Start + new Vector2(0, 200), 5);
        Assert.Empty(flicks.Sent);

        // The stick is disabled and its Position set by hand, which gives the player a steady push
        // upwards without a finger.
        var stick = new SceneObject("Stick") { Tag = "Joystick" }.AddComponent<K_AnalogArea>();
        stick.Enabled = false;
        stick.Position = new Vector3(0, 1, 0);
        f.Frames(3);
        flicks.Flick(Start, Start + new Vector2(0, 200), 5);
        var data = flicks.Sent.Single();
        Assert.Equal(-1f, data.GetFloat("ShotPrecision", -1));
        Assert.True(f.P0.MidSlide);
    }
}
