/*
 * Runs scenery components in a small simulated world and checks what they do to transforms,
 * textures and particles over time. Each test builds its own EndWindowFixture, adds a component to
 * a bare object, sets its fields and then advances the world frame by frame. Results are read from
 * the scene itself, such as a scale or a texture, after a number of frames. The frame counts treat
 * 50 frames as one second, so a change of the time step would shift the expected windows.
 */
using Kestra.Engine;
using Kestra.Game.Tests.GUI;
using Kestra.Game.Content;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Scenery;

namespace Kestra.Game.Tests.Scenery;

public class DecorationTests
{
    [Fact]
    public void Two_goals_a_second_apart_restart_the_wobble_which_ends_two_seconds_after_the_last()
    {
        using var f = new EndWindowFixture();
        var frame = f.World.CreateObject("GoalFrame");
        var bounce = frame.AddComponent<K_GoalBounce>();
        bounce.BounceFalloff = GameContent.GoalBounceFalloff();
        f.World.RunFrames(3);
        Assert.False(bounce.Bouncing);
        Assert.Equal(Vector3.One, frame.Transform.LocalScale);

        // The second goal comes 50 frames (1 s) after the first. At 95 frames (1.9 s) past the
        // second, 2.9 s have gone since the first, so a wobble that had not restarted would be
        // over. Seven more frames make 102 (2.04 s), just past the two seconds.
        f.Match.EventManager.SendEvent(GameEvent.GoalSuccess, new EventData(0));
        f.World.RunFrames(50);
        Assert.NotEqual(Vector3.One, frame.Transform.LocalScale);
        f.Match.EventManager.SendEvent(GameEvent.GoalSuccess, new EventData(1));
        f.World.RunFrames(50 + 45);
        Assert.True(bounce.Bouncing);
        f.World.RunFrames(7);
        Assert.False(bounce.Bouncing);
        Assert.Equal(1, frame.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void A_robot_spectator_only_ever_cheers_one_of_its_cheers_and_spins_its_head_a_full_turn()
    {
        using var f = new EndWindowFixture();
        var robot = f.World.CreateObject("Robot");
        var animator = robot.AddComponent<Animator>();
        animator.Controller = HudAnimators.Spectator;
        var head = f.World.CreateObject("Head");
        // With keepWorld false the head takes its place relative to the robot, so the local Y
        // angle read below is the spin alone.
        head.Transform.SetParent(robot.Transform, keepWorld: false);
        var spectator = robot.AddComponent<K_RobotSpectator>();
        spectator.HeadBone = head.Transform;
        spectator.Animator = animator;
        spectator.MinimumSwitchTimer = 0.2f;
        spectator.MaximumSwitchTimer = 0.5f;
        var seen = new HashSet<int>();
        bool turned = false;
        // 1500 frames are 30 s, many times the longest switch time of 0.5 s, which leaves room for
        // both cheer values to turn up.
        for (int i = 0; i < 50 * 30; i++)
        {
            f.World.Step();
            seen.Add(animator.GetInteger("CheerAnimation"));
            // DeltaAngle gives the shortest signed difference, so a head within 10 degrees of
            // facing backwards counts from either side. The flag is sticky because that moment
            // lasts a few frames at most.
            turned |= Math.Abs(Mathx.DeltaAngle(head.Transform.LocalEulerAngles.Y, 180)) < 10;
        }
        Assert.Equal([0, 1], seen.Order());
        Assert.True(turned);
    }

    [Fact]
    public void The_flipbook_steps_through_its_textures_in_order()
    {
        using var f = new EndWindowFixture();
        var board = f.World.CreateObject("Board");
        var renderer = board.AddComponent<MeshRenderer>();
        var book = board.AddComponent<K_TextureFlipbook>();
        book.ObjectRenderer = renderer;
        book.Textures = [new Texture("1"), new Texture("2"), new Texture("3")];
        var shown = new List<string>();
        for (int i = 0; i < 50 * 2 + 5; i++)
        {
            f.World.Step();
            // A name is added when it differs from the last one, so the list holds changes and not
            // frames. Frames before a texture is set are skipped.
            if (renderer.Material.MainTexture is { } t && (shown.Count == 0 || shown[^1] != t.Name)) shown.Add(t.Name);
        }
        // The first texture recorded is "2", so the book moves on before it first shows one, and
        // after "3" it wraps to "1".
        Assert.Equal(["2", "3", "1", "2"], shown);
    }

    [Fact]
    public void The_general_movers()
    {
        using var f = new EndWindowFixture();
        var scroller = f.World.CreateObject("scroller");
        var r = scroller.AddComponent<MeshRenderer>();
        scroller.AddComponent<TextureOffset>().Speed = new Vector2(0.5f, 0);

        var parent = f.World.CreateObject("parent");
        var child = f.World.CreateObject("child");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.AddComponent<ParentIgnore>();

        var cam = f.World.CreateObject("cam").AddComponent<Camera>();
        var pinned = f.World.CreateObject("pinned").AddComponent<PositionInViewport>();
        pinned.cam = cam;
        pinned.Position = new Vector3(0.5f, 0.5f, 10);

        // Two frames here and 50 below give 52 frames, or 1.04 s. At 0.5 per second the offset
        // should be about 0.52, inside the range checked below.
        f.World.RunFrames(2);
        parent.Transform.Position = new Vector3(3, 0, 0);
        f.World.RunFrames(50);
        // A plain child would have followed its parent to X = 3.
        Assert.Equal(Vector3.Zero, child.Transform.Position);
        Assert.InRange(r.Material.MainTextureOffset.X, 0.5f, 0.56f);
        // The Z of a viewport position is the distance in front of the camera, which was left
        // where it was created.
        Assert.Equal(10, pinned.Transform.Position.Z, 3);

        var lab = f.World.CreateObject("lab");
        var computer = lab.AddComponent<K_LabComputer>();
        computer.SquashCurve = GameContent.LabSquash();
        var spark = f.World.CreateObject("spark").AddComponent<ParticleSystem>();
        computer.Particles = [spark];
        f.World.RunFrames(100);
        Assert.True(spark.PlayCount >= 1);
        Assert.InRange(lab.Transform.LocalScale.Y, 0.84f, 1.01f);
    }
}
