/*
 * Drives the cameras around the main view, one behaviour per test: goal replay, intro glide,
 * versus shot, framing camera, look target and small helpers. Each test builds its objects in a
 * fresh fixture world, steps once so the components start and listen, then sends match events and
 * runs frames. Where frames are turned into time, 50 make one second. What the checks mostly
 * follow is which camera is enabled, whether input is allowed and whether the interface is
 * visible, since a replay or intro borrows these and must return them.
 */
using Kestra.Engine;
using Kestra.Game.Tests.GUI;
using Kestra.Game.Cameras;
using Kestra.Game.Content.Animators;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Cameras;

public class OtherCameraTests
{
    /// <summary>
    /// The tag lets code that is given no camera find this one, which the second-goal test relies
    /// on after clearing the replay's own reference.
    /// </summary>
    static Camera MainCamera(EndWindowFixture f)
    {
        var obj = f.World.CreateObject("MainCamera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0, 4, -25);
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// The replay component sits on the rig and its camera on a child, so the two transforms are
    /// separate. The returned group stands for the whole interface and shows through its alpha
    /// whether it is hidden.
    /// </summary>
    static (K_ScoreCamera Replay, CanvasGroup Hud) Replay(EndWindowFixture f, Camera main)
    {
        var rig = f.World.CreateObject("ScoreCameraRig");
        var cameraObject = f.World.CreateObject("ScoreCamera");
        cameraObject.Transform.SetParent(rig.Transform, keepWorld: false);
        var replay = rig.AddComponent<K_ScoreCamera>();
        replay.Camera = cameraObject.AddComponent<Camera>();
        replay.MainCamera = main;
        replay.GenzoLeft = new Vector3(-9, 3, -7);
        replay.GenzoRight = new Vector3(9, 3, -7);
        var hud = f.World.CreateObject("Hud").AddComponent<CanvasGroup>();
        replay.UIElements = [hud];
        return (replay, hud);
    }

    [Fact]
    public void A_goal_hides_the_interface_and_blocks_input_for_the_replay_then_gives_both_back()
    {
        using var f = new EndWindowFixture();
        var main = MainCamera(f);
        var (replay, hud) = Replay(f, main);
        f.World.Step();
        Grid.GameManager.InputEnabled = true;
        f.Match.EventManager.SendEvent(GameEvent.GoalSuccess, new EventData(0));
        // No frame runs between the event and these checks, so the switch to the replay has to
        // happen inside the event handler.
        Assert.False(Grid.GameManager.InputEnabled);
        Assert.Equal(0, hud.Alpha);
        Assert.False(main.Enabled);
        Assert.True(replay.Camera!.Enabled);
        // That is 123 frames, or 2.46 seconds. The main camera is already back on here while input
        // is still blocked, so the two are returned at different moments.
        f.World.RunFrames(50 * 2 + 23);   // past the sweep and 85 % into the return
        Assert.True(main.Enabled);
        Assert.False(Grid.GameManager.InputEnabled);
        f.World.RunFrames(15);
        Assert.Equal((true, 1f, false, false), (Grid.GameManager.InputEnabled, hud.Alpha, replay.Camera.Enabled, replay.IsActive));
        Assert.True(Vector3.Distance(main.Transform.Position, replay.Camera.Transform.Position) < 1.5f, "the replay did not come back to the main view");
    }

    [Fact]
    public void A_second_goal_during_a_replay_still_hands_back_to_the_main_camera()
    {
        using var f = new EndWindowFixture();
        var main = MainCamera(f);
        var (replay, _) = Replay(f, main);
        replay.MainCamera = null;   // the main camera found on screen is the one to give back
        f.World.Step();
        f.Match.EventManager.SendEvent(GameEvent.GoalSuccess, new EventData(0));
        // One second in, the replay is still running and the main camera is off. The second goal
        // must therefore keep hold of the camera found at the first one.
        f.World.RunFrames(50);
        f.Match.EventManager.SendEvent(GameEvent.GoalSuccess, new EventData(1));
        f.World.RunFrames(50 * 3);
        Assert.False(replay.IsActive);
        Assert.True(main.Enabled);
        Assert.True(Grid.GameManager.InputEnabled);

        // A further goal after the hand-back shows that the replay can start afresh and does not
        // stay spent.
        f.Match.EventManager.SendEvent(GameEvent.GoalSuccess, new EventData(1));
        Assert.False(main.Enabled);
        f.World.RunFrames(50 * 3);
        Assert.True(main.Enabled);
    }

    [Fact]
    public void A_late_goal_replay_ends_at_time_up_so_the_frozen_end_shows_the_labels_and_the_main_view()
    {
        using var f = new EndWindowFixture();
        var main = MainCamera(f);
        var (replay, hud) = Replay(f, main);
        f.World.Step();
        f.Match.EventManager.SendEvent(GameEvent.GoalSuccess, new EventData(0));
        f.World.RunFrames(20);
        // Set before the event, so no scaled time passes in the five frames that follow. Ending
        // the replay therefore cannot wait for its sweep to finish.
        Time.Scale = 0;   // the end of the match freezes the game
        f.Match.EventManager.SendEvent(GameEvent.TimeUp);
        f.World.RunFrames(5);
        Assert.Equal((false, 1f, true, false), (replay.IsActive, hud.Alpha, main.Enabled, replay.Camera!.Enabled));
    }

    [Fact]
    public void The_intro_glides_into_the_main_view_at_the_first_fade_hands_back_and_goes()
    {
        using var f = new EndWindowFixture();
        var main = MainCamera(f);
        var intro = f.World.CreateObject("IntroCamera");
        intro.Transform.Position = new Vector3(0, 22, -45);
        var camera = intro.AddComponent<Camera>();
        var glide = intro.AddComponent<K_IntroCamera>();
        glide.MainCamera = main;
        glide.TransitionTime = 2;
        Grid.GameManager.InputEnabled = true;
        f.World.Step();
        // Input is blocked from the first step, but the intro's own camera stays off until the
        // fade event arrives.
        Assert.False(Grid.GameManager.InputEnabled);
        Assert.False(camera.Enabled);
        f.Match.EventManager.SendEvent(GameEvent.FadeOutStarted);
        Assert.True(camera.Enabled);
        Assert.False(main.Enabled);
        // One second of the two-second glide has passed, so input must still be blocked. The next
        // 55 frames bring the total to 2.1 seconds, just past the end.
        f.World.RunFrames(50);
        Assert.False(Grid.GameManager.InputEnabled);
        f.World.RunFrames(55);
        Assert.True(Grid.GameManager.InputEnabled);
        Assert.True(main.Enabled);
        // The intro removes its whole object once it is done, not just its camera.
        Assert.False(intro.Exists());
    }

    [Fact]
    public void The_versus_shot_plays_at_the_first_fade_and_takes_the_stats_panel_away_at_its_end()
    {
        using var f = new EndWindowFixture();
        var panel = f.World.CreateObject("Versus").AddComponent<K_VSStats>();
        var shotObject = f.World.CreateObject("VersusCamera");
        var shot = shotObject.AddComponent<K_VSCamera>();
        shot.Animator = shotObject.AddComponent<Animator>();
        shot.Animator.Controller = HudAnimators.Versus;
        shot.StatCanvas = panel;
        f.World.Step();
        f.Match.EventManager.SendEvent(GameEvent.FadeOutStarted);
        f.World.Step();
        Assert.Equal("Animate", shot.Animator.GetCurrentState(0).Name);
        // Waits for the length of the shot plus a tenth of a second, so the removal at its end has
        // surely been reached.
        f.RealSeconds(HudAnimators.VersusLength + 0.1f);
        Assert.False(panel.Exists());
    }

    /// <summary>
    /// Builds a framing camera at a given point with one tracked object per position. ToArray
    /// creates them at once, so they exist before the first step.
    /// </summary>
    static K_TrackingCamera Tracker(EndWindowFixture f, Vector3 at, Vector3 offset, params Vector3[] objects)
    {
        var obj = f.World.CreateObject("Tracking");
        obj.Transform.Position = at;
        obj.AddComponent<Camera>();
        var tracking = obj.AddComponent<K_TrackingCamera>();
        tracking.Offset = offset;
        tracking.TrackedObjects = objects.Select((p, i) =>
        {
            var o = f.World.CreateObject("tracked" + i);
            o.Transform.Position = p;
            return o.Transform;
        }).ToArray();
        return tracking;
    }

    [Fact]
    public void The_framing_camera_keeps_its_depth_when_nothing_needs_a_zoom()
    {
        using var f = new EndWindowFixture();
        // Two objects a comfortable distance apart: inside the border and not bunched in the middle.
        var tracking = Tracker(f, new Vector3(0, 3, -12), new Vector3(0, 2, 1), new Vector3(-7, 0, 0), new Vector3(7, 0, 0));
        f.World.Step();
        float z = tracking.Transform.Position.Z;
        // The start depth of -12 plus the offset's 1 gives -11. The 200 frames that follow would
        // expose an offset that is added again on every frame.
        Assert.Equal(-11, z, 3);   // the offset's depth, once
        f.World.RunFrames(200);
        Assert.Equal(z, tracking.Transform.Position.Z, 3);
    }

    [Fact]
    public void An_object_leaving_the_border_pulls_the_framing_camera_back_never_past_its_far_depth()
    {
        using var f = new EndWindowFixture();
        // A zero offset leaves the depth to the zoom alone, and objects 60 units apart are too
        // wide to fit from a depth of -5.
        var tracking = Tracker(f, new Vector3(0, 3, -5), Vector3.Zero, new Vector3(-30, 0, 0), new Vector3(30, 0, 0));
        f.World.Step();
        float before = tracking.Transform.Position.Z;
        f.World.RunFrames(5);
        // A smaller Z is further back. After 500 more frames the depth must rest on FarZ itself,
        // which shows the limit holds.
        Assert.True(tracking.Transform.Position.Z < before);
        f.World.RunFrames(500);
        Assert.Equal(tracking.FarZ, tracking.Transform.Position.Z, 3);
    }

    /// <summary>
    /// With a border of 0.1 the inside runs from 0.1 to 0.9 on both axes. For (1.2, -0.1) the first
    /// axis is out by 0.3 and the second by 0.2, so the result is 0.3; the two are not added.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0)]
    [InlineData(0.05f, 0.5f, 0.05f)]
    [InlineData(0.5f, 0.97f, 0.07f)]
    [InlineData(1.2f, -0.1f, 0.3f)]
    [InlineData(0.095f, 0.5f, 0)]   // rounded to 0.1 first: on the border is inside
    public void Overshoot_is_measured_past_the_border_on_the_worse_axis(float x, float y, float overshoot)
        => Assert.Equal(overshoot, K_TrackingCamera.Overshoot(new Vector3(x, y, 5), 0.1f), 4);

    [Fact]
    public void The_look_target_becomes_the_rail_cameras_goal_and_drifts_with_the_camera()
    {
        using var f = new EndWindowFixture();
        var main = MainCamera(f);
        var rail = main.SceneObject.AddComponent<K_RailCamera>();
        var target = f.World.CreateObject("CameraTarget");
        target.Transform.Position = new Vector3(0, 2, 20);
        var look = target.AddComponent<K_CameraTarget>();
        look.MovementRatio = 0.5f;
        f.World.Step();
        // The target registers itself as the rail camera's goal during the first step; the test
        // never sets it.
        Assert.Same(target.Transform, rail.Goal);
        main.Transform.Position = new Vector3(4, 4, -25);
        f.World.RunFrames(100);
        // The camera moved 4 sideways and the ratio is 0.5, so the target ends at 2. Its height
        // and depth must stay exactly as placed.
        Assert.Equal(2, target.Transform.Position.X, 2);
        Assert.Equal((2f, 20f), (target.Transform.Position.Y, target.Transform.Position.Z));
    }

    [Fact]
    public void The_small_camera_helpers()
    {
        using var f = new EndWindowFixture();
        var obj = f.World.CreateObject("helpers");
        var camera = obj.AddComponent<Camera>();
        obj.AddComponent<K_AspectRatioAdjust>().Aspect = 2;
        var gui = obj.AddComponent<K_GUICamera>();
        // The camera and the grading both begin switched off, so the checks after the key tap can
        // show that it turns them on.
        gui.EnabledAtStart = false;
        var source = f.World.CreateObject("source").AddComponent<ColorGrading>();
        source.BlendAmount = 0.4f;
        source.BlendLookupTexture = new Texture("Fire");
        var target = obj.AddComponent<ColorGrading>();
        obj.AddComponent<K_LutMirror>().SourceEffect = source;
        f.World.Step();
        Assert.Equal(2, camera.Aspect);
        Assert.False(camera.Enabled);
        Assert.False(target.Enabled);
        new ScriptedInput(f.World).KeyTap(Key.Z);
        f.World.Step();
        f.World.Step();
        Assert.True(camera.Enabled);
        Assert.True(target.Enabled);
        // The mirror copies both the blend amount and the lookup texture from the source, which
        // sits on another object.
        Assert.Equal((0.4f, source.BlendLookupTexture), (target.BlendAmount, target.BlendLookupTexture));
    }
}
