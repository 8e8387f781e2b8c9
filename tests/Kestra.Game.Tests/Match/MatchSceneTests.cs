/*
 * Builds the real game content in a seeded world and checks that the match can be started from it.
 * The first test boots the bootstrap scene, switches to offline mode, loads the match scene and
 * steps until the keeper has thrown the ball in. The other two check the content alone: the
 * keeper's animator against the methods its events call, and the pitch templates one by one. An
 * empty error log is part of the result in both tests that create a world.
 */
using System.Reflection;
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Content.Animators;
using Kestra.Game.Genzo;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.Tests.Match;

/// <summary>The pitch content and the match scene as the game starts them.</summary>
public class MatchSceneTests
{
    [Fact]
    public void The_offline_match_scene_builds_the_pitch_then_spawns_ball_and_keeper_and_the_keeper_throws_in()
    {
        using var world = GameContent.CreateWorld(new WorldOptions { Seed = 11 });
        // Grid and SceneManager are statics that take no world, so the scope is entered before
        // their first use. Using locals are disposed in reverse order, which closes the scope
        // before the world itself.
        using var _ = world.Enter();
        world.Boot((int)LevelIndex.Bootstrap);
        world.Step();
        var gm = Grid.GameManager;
        Assert.NotNull(gm.FieldTemplate);
        Assert.NotNull(gm.BallTemplate);
        Assert.NotNull(gm.GenzoTemplate);

        // Set before the scene loads, so the match starts without a server.
        Grid.NetworkManager.OfflineMode = true;
        SceneManager.LoadScene((int)LevelIndex.Game);
        var match = gm.CurrentInstance;
        Assert.True(world.RunUntil(() => match.Genzo.Exists() && match.Ball.Exists(), 30), "ball and keeper were not spawned");
        float ground = match.PlayingField!.Transform.Position.Y;
        Assert.Equal(PitchLayout.GenzoPosition + new Vector3(0, ground, 0), match.Genzo!.Transform.Position);
        world.Step();
        Assert.False(match.Ball!.IsLoose);
        Assert.NotNull(match.Ball.ClientBall);
        // The target area's grandparent must be this pitch's object, which shows that the keeper
        // aims at the area belonging to the built pitch.
        Assert.Same(match.Pitch(), match.Genzo.BallTargetArea!.Transform.Parent!.Parent!.SceneObject);

        Assert.True(world.RunUntil(() => match.GameIsRunning, 100), "the match did not start");
        Assert.True(world.RunUntil(() => match.Ball.IsLoose, 400), "the keeper did not throw the ball in");
        Assert.True(match.Ball.IsShooting);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void The_keepers_animator_is_sound_and_every_event_has_a_receiver()
    {
        var controller = PitchKeeperAnimator.Controller;
        Assert.Empty(controller.Validate());
        // Event functions are plain strings, so a renamed receiver still compiles. The lookup
        // accepts only public instance methods without parameters; giving a receiver a parameter
        // makes it return null and fails here.
        foreach (var layer in controller.Layers)
            foreach (var state in layer.States)
                foreach (var e in state.Events)
                    Assert.NotNull(typeof(K_GenzoAnimation).GetMethod(e.Function, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes));
        foreach (var name in new[] { "Speed", "HasBall", "RageIndex", "ThrowBall", "Rage", "SaveDown", "SaveUp", "GroundLeft", "GroundRight", "SideLeft", "SideRight" })
            Assert.Contains(controller.Parameters, p => p.Name == name);
    }

    [Fact]
    public void Every_pitch_template_builds()
    {
        using var world = GameContent.CreateWorld(new WorldOptions());
        using var _ = world.Enter();
        Grid.NetworkManager.OfflineMode = true;
        foreach (var name in new[] { GameContent.BallTemplate, "ClientBall", "BallExplosion", "Goal", "PitchGround", "PitchBounds", "BallTargetArea" })
            Assert.NotNull(world.Instantiate(name, Vector3.Zero, Quaternion.Identity));
        world.RunFrames(6);
        // Without a pitch the keeper takes the scene's throw-in zone.
        world.Instantiate(GameContent.GenzoTemplate, Vector3.Zero, Quaternion.Identity);
        world.RunFrames(3);
        // Comparing the joined texts with an empty string, instead of counting errors, prints the
        // messages themselves when the test fails.
        Assert.Equal("", string.Join("\n", world.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)));
    }
}

static class MatchExtensions
{
    public static SceneObject Pitch(this K_GameManager.GameInstance match) => match.PlayingField!.SceneObject;
}
