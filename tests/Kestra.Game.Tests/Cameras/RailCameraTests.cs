/*
 * Tests the main rail camera: how it follows the local player, pulls back with the ball, tilts
 * between boss phases, blends colour looks and flashes on a hit. Each test adds the camera to a
 * fixture match, steps once so it starts listening, then sends events and checks its values as
 * frames pass at 50 to the second. Player 0 is the local player, and events for player 1 must
 * leave the camera alone. Several blends are cut short on purpose, because where an interrupted
 * one goes on from is what most easily breaks.
 */
using Kestra.Engine;
using Kestra.Game.Tests.GUI;
using Kestra.Game.Cameras;
using Kestra.Game.Content.Animators;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;

namespace Kestra.Game.Tests.Cameras;

public class RailCameraTests
{
    /// <summary>
    /// Two different textures are set, so a check by reference can tell which look was chosen.
    /// </summary>
    static K_RailCamera Rail(EndWindowFixture f)
    {
        var obj = f.World.CreateObject("MainCamera");
        obj.Tag = Camera.MainCameraTag;
        obj.AddComponent<Camera>();
        obj.AddComponent<ColorGrading>();
        var rail = obj.AddComponent<K_RailCamera>();
        rail.LightningLUT = new Texture("Lightning");
        rail.FireLUT = new Texture("Fire");
        return rail;
    }

    [Fact]
    public void The_camera_rides_behind_the_local_player_at_a_tenth_of_its_sideways_position()
    {
        using var f = new EndWindowFixture();
        var me = f.Player(0);
        var rail = Rail(f);
        f.World.Step();
        f.Match.EventManager.SendEvent(GameEvent.LevelStart);
        me.Transform.Position = new Vector3(12, 0, -3);
        f.World.Step();
        // A tenth of 12 is 1.2. The depth is the player's -3 less the resting distance of 5, which
        // gives -8.
        Assert.Equal(1.2f, rail.Transform.Position.X, 4);
        Assert.Equal(-8f, rail.Transform.Position.Z, 4);
    }

    [Fact]
    public void Gaining_the_ball_on_the_way_back_pulls_back_again_from_where_the_camera_is()
    {
        using var f = new EndWindowFixture();
        f.Player(0);
        var rail = Rail(f);
        f.World.Step();
        var bus = f.Match.EventManager;
        bus.SendEvent(GameEvent.LevelStart);
        f.Match.GameIsRunning = true;
        bus.SendEvent(GameEvent.PlayerGainBall, new EventData(1));   // the opponent's ball moves nothing
        f.World.RunFrames(10);
        Assert.Equal(5, rail.DistanceFromPlayer);

        bus.SendEvent(GameEvent.PlayerGainBall, new EventData(0));
        // The pull-back is over within these 5.04 seconds and ends at a distance of 40.
        f.World.RunFrames(50 * 5 + 2);
        Assert.Equal(40, rail.DistanceFromPlayer, 3);
        bus.SendEvent(GameEvent.PlayerLoseBall, new EventData(0));
        f.World.RunFrames(50 * 2);
        float halfway = rail.DistanceFromPlayer;
        // The range leaves out both ends, 5 and 40, so the ball is regained while the camera is
        // truly on its way.
        Assert.InRange(halfway, 6, 39);
        bus.SendEvent(GameEvent.PlayerGainBall, new EventData(0));
        // The event alone must not move the camera, and the next step must not bring it closer. A
        // pull-back that restarted from 5 would fail here.
        Assert.Equal(halfway, rail.DistanceFromPlayer, 3);
        f.World.Step();
        Assert.True(rail.DistanceFromPlayer >= halfway);
        f.World.RunFrames(50 * 5 + 2);
        Assert.Equal(40, rail.DistanceFromPlayer, 3);
    }

    [Fact]
    public void In_the_boss_fight_the_ball_moves_nothing_and_the_phases_tilt_the_short_way_round()
    {
        using var f = new EndWindowFixture();
        f.Match.GenzoBossFight = true;
        f.Match.GameIsRunning = true;
        var rail = Rail(f);
        f.World.Step();
        Assert.Equal(355, rail.Tilt, 2);
        Assert.Equal(rail.BossHeight, rail.Transform.Position.Y, 3);
        f.Match.EventManager.SendEvent(GameEvent.PlayerGainBall, new EventData(0));
        f.World.RunFrames(50);
        Assert.Equal(5, rail.DistanceFromPlayer);

        f.Match.EventManager.SendEvent(GameEvent.Phase2);
        // Checked on every frame, since the end value alone cannot show the path. From 355 up
        // through 0 to 36 is 41 degrees, while the other way round would pass through the angles
        // ruled out here.
        for (int i = 0; i < 50 * 6 + 2; i++)
        {
            f.World.Step();
            float tilt = rail.Tilt;
            Assert.True(tilt >= 354.9f || tilt <= 36.1f, $"tilt {tilt} went the long way");
        }
        Assert.Equal(36, rail.Tilt, 1);
        Assert.Equal(34, rail.Transform.Position.Y, 2);

        f.Match.EventManager.SendEvent(GameEvent.Phase1);
        f.World.RunFrames(50 * 2 + 2);
        Assert.Equal(355, rail.Tilt, 1);
        Assert.Equal(rail.BossHeight, rail.Transform.Position.Y, 2);
    }

    /// <summary>
    /// From 355 to 36 the short way is 41 degrees, so halfway adds 20.5 and gives 375.5, which
    /// wraps to 15.5. The reverse blend meets at the same angle.
    /// </summary>
    [Theory]
    [InlineData(355, 36, 0, 355)]
    [InlineData(355, 36, 0.5f, 15.5f)]
    [InlineData(355, 36, 1, 36)]
    [InlineData(36, 355, 0.5f, 15.5f)]
    [InlineData(10, 50, 0.5f, 30)]
    public void Tilts_are_blended_the_short_way(float from, float to, float a, float expected)
        => Assert.Equal(expected, K_RailCamera.TiltBetween(from, to, a), 3);

    [Fact]
    public void Colour_looks_blend_in_and_out_and_time_up_freezes_a_blend_halfway()
    {
        using var f = new EndWindowFixture();
        var rail = Rail(f);
        f.World.Step();
        var grading = rail.ColorEffect!;
        rail.SwitchToLightning(1);
        // The texture changes at once; only the blend amount takes time.
        Assert.Same(rail.LightningLUT, grading.BlendLookupTexture);
        f.World.RunFrames(52);
        Assert.Equal(1, grading.BlendAmount, 2);
        rail.SwitchToDefault(1);
        f.World.RunFrames(52);
        Assert.Equal(0, grading.BlendAmount, 2);

        rail.SwitchToFire(2);
        Assert.Same(rail.FireLUT, grading.BlendLookupTexture);
        f.World.RunFrames(50);
        f.Match.EventManager.SendEvent(GameEvent.TimeUp);
        float frozen = grading.BlendAmount;
        // One second into a two-second blend is about a half. The later comparison has no
        // tolerance, so nothing may write the amount after time is up.
        Assert.InRange(frozen, 0.45f, 0.55f);
        f.World.RunFrames(100);
        Assert.Equal(frozen, grading.BlendAmount);
    }

    [Fact]
    public void A_blend_started_while_another_runs_leaves_the_first_to_run_to_its_end()
    {
        using var f = new EndWindowFixture();
        var rail = Rail(f);
        f.World.Step();
        var grading = rail.ColorEffect!;
        rail.SwitchToLightning(2);
        f.World.RunFrames(10);
        // The first blend is now 0.2 seconds into its two. By the next check it would have reached
        // only about 0.2 alone, below the accepted range, so the value there must come from the
        // later blend.
        rail.SwitchToDefault(0.5f);
        f.World.RunFrames(10);
        // The later blend writes last while both run; once it is over the first goes on to its end.
        Assert.InRange(grading.BlendAmount, 0.3f, 0.9f);
        f.World.RunFrames(120);
        Assert.Equal(1, grading.BlendAmount, 1);
        rail.SwitchToDefault(0.5f);
        f.World.RunFrames(40);
        Assert.InRange(grading.BlendAmount, 0, 0.05f);
    }

    [Fact]
    public void A_hit_on_the_local_player_flashes_the_screen_white()
    {
        using var f = new EndWindowFixture();
        var rail = Rail(f);
        var overlay = f.World.CreateObject("Overlay");
        overlay.Tag = K_ScreenFade.FadeScreenTag;
        overlay.AddComponent<RectTransform>();
        var fade = overlay.AddComponent<K_ScreenFade>();
        fade.FadeSprite = overlay.AddComponent<Image>();
        // Starts fully transparent, so the opponent's hit can be seen to change nothing and the
        // local player's hit to turn it opaque white.
        fade.FadeSprite.Color = new Color(0, 0, 0, 0);
        fade.FadeAnimator = overlay.AddComponent<Animator>();
        fade.FadeAnimator.Controller = HudAnimators.Fade;
        f.World.Step();
        f.Match.EventManager.SendEvent(GameEvent.PlayerHit, new EventData(1));
        Assert.Equal(new Color(0, 0, 0, 0), fade.FadeSprite.Color);
        f.Match.EventManager.SendEvent(GameEvent.PlayerHit, new EventData(0));
        Assert.Equal(new Color(1, 1, 1, 1), fade.FadeSprite.Color);
        Assert.Equal(10, fade.FadeAnimator.Speed);
    }
}
