/*
 * Checks the keeper's meter, which possession and goals move between 0 and 200, and the timers and
 * pitch that go with it. The offline tests build a PitchScene, set up ball and meter, advance time
 * and read the values back. The server tests build whole worlds through Match, keep them in a
 * shared list so that Step can advance them side by side, and compare a match that runs with one
 * that does not. Code that touches Grid there has to run inside the world it means, which is what
 * In is for.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Match;
using Kestra.Game.Ball;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Goal;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Tests.Genzo;

public class HateMeterTests
{
    /// <summary>
    /// Starts from 100 and from values near both ends. Holder 1 adds 5 in the second and holder 0
    /// takes 5 off, so 198 would reach 203 and 2 would reach -3; the expected 200 and 0 show the
    /// clamp.
    /// </summary>
    [Theory]
    [InlineData(1, 100f, 105f)]
    [InlineData(0, 100f, 95f)]
    [InlineData(1, 198f, 200f)]
    [InlineData(0, 2f, 0f)]
    public void Possession_moves_the_meter_five_a_second_within_0_to_200(int holder, float start, float after)
    {
        using var s = new PitchScene();
        s.GiveBall(holder);
        s.Genzo.GenzoValue = start;
        s.Seconds(1);
        Assert.Equal(after, s.Genzo.GenzoValue, 2);
    }

    /// <summary>
    /// A frame lasts 0.02 s, so 5 a second is 0.1 a frame. That is the tolerance here: the meter
    /// may stop one step to either side of 100 instead of exactly on it.
    /// </summary>
    [Theory]
    [InlineData(103f)]
    [InlineData(97.3f)]
    [InlineData(100f)]
    public void With_the_ball_loose_the_meter_settles_within_a_step_of_100(float start)
    {
        using var s = new PitchScene();
        s.Genzo.GenzoValue = start;
        s.Seconds(2);
        Assert.InRange(s.Genzo.GenzoValue, 99.9f, 100.1f);
    }

    /// <summary>
    /// No time passes between setting and reading, so the clamp has to sit in the setter itself and
    /// not in the per-frame update.
    /// </summary>
    [Fact]
    public void The_meter_never_leaves_its_range_when_set()
    {
        using var s = new PitchScene(players: false);
        s.Genzo.GenzoValue = 250;
        Assert.Equal(200, s.Genzo.GenzoValue);
        s.Genzo.GenzoValue = -3;
        Assert.Equal(0, s.Genzo.GenzoValue);
    }

    /// <summary>
    /// Player 1 holds the ball, which would raise the meter to 105 in this second. With input off
    /// both the meter and TimeSinceGoal stand still, and the goal event sent afterwards leaves the
    /// meter at 100, unlike on the server.
    /// </summary>
    [Fact]
    public void Offline_nothing_moves_while_input_is_off_and_goals_leave_the_meter_alone()
    {
        using var s = new PitchScene();
        s.GiveBall(1);
        Grid.GameManager.InputEnabled = false;
        s.Genzo.TimeSinceGoal = 4;
        s.Seconds(1);
        Assert.Equal(100, s.Genzo.GenzoValue);
        Assert.Equal(4, s.Genzo.TimeSinceGoal);
        s.Bus.SendEvent(GameEvent.ScoreChanged, new EventData(1));
        Assert.Equal(100, s.Genzo.GenzoValue);
    }

    [Fact]
    public void The_keepers_trigger_comes_back_20s_after_the_ball_reached_it()
    {
        using var s = new PitchScene();
        s.Ball.SetCollidersEnabled(true, false);
        s.Ball.EnableAndRelease();
        // Without gravity the ball stays where the test puts it, so it meets the keeper's trigger
        // in the next step and does not drift there later.
        s.Ball.GetComponent<Rigidbody>()!.UseGravity = false;
        s.Ball.Transform.Position = s.Genzo.Body.Position + new Vector3(0, 3, 0);
        var reached = s.Count(GameEvent.BallReachedGenzoRange);
        s.World.Step();
        Assert.Equal(1, reached());
        Assert.False(s.Genzo.KeeperCollider!.Enabled);
        // Moves the ball away from the keeper before the wait. With the step above, the checks
        // fall at about 19.92 s and 20.12 s, one on either side of the 20 s limit.
        s.Ball.Transform.Position = new Vector3(0, 3, 0);
        s.Seconds(19.9f);
        Assert.False(s.Genzo.KeeperCollider.Enabled);
        s.Seconds(0.2f);
        Assert.True(s.Genzo.KeeperCollider.Enabled);
    }
}

/// <summary>The match server: each match's keeper keeps its own meter, timers and pitch.</summary>
public sealed class ServerKeeperTests : IDisposable
{
    /// <summary>
    /// The worlds Match has built, in order of creation. The test class owns them: Step advances
    /// them together and Dispose releases them after the test.
    /// </summary>
    readonly List<World> _worlds = [];

    public void Dispose()
    {
        foreach (var world in _worlds) world.Dispose();
    }

    /// <summary>A match of the match server in a world of its own, its pitch at the origin, its ball and keeper on it.</summary>
    (World World, K_GameManager.GameInstance Match) Match(int id, bool running)
    {
        var world = GameContent.CreateWorld(new WorldOptions { Seed = 3, Name = $"match {id}" });
        _worlds.Add(world);
        using var _ = world.Enter();
        // Has to be set before the first step, since that step starts the server; the assertion
        // below stops the test early if it did not.
        Grid.NetworkManager.IsServer = true;
        // Any free port: on the default one, a test class or another run that holds it first keeps this server
        // from starting, and its keepers then play as a device's.
        Grid.NetworkManager.ServerPort = 0;
        world.Step();
        Assert.True(K_NetworkManager.IsServerRunning);
        var match = new K_GameManager.GameInstance(id) { GameIsRunning = running };
        Grid.GameManager.AddInstance(match);
        var pitch = world.Instantiate(GameContent.PitchTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<K_PlayingField>()!;
        pitch.GameID = id;
        // The instance needs its field, ball and keeper assigned by hand here. Ball and keeper are
        // made children of the pitch, which lets a test tell by parentage which match an object
        // belongs to.
        match.PlayingField = pitch;
        pitch.GenerateField();
        match.Ball = world.Instantiate(GameContent.BallTemplate, new Vector3(0, 5, 0), Quaternion.Identity, pitch.Transform).GetComponent<K_BallRigidbody>();
        match.Genzo = world.Instantiate(GameContent.GenzoTemplate, PitchLayout.GenzoPosition, Quaternion.Identity, pitch.Transform).GetComponent<K_Genzo>();
        return (world, match);
    }

    void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            foreach (var world in _worlds) world.Step();
    }

    /// <summary>
    /// Makes the given world current while the action runs and restores the scope afterwards, so
    /// that Grid and the event handlers resolve to that world.
    /// </summary>
    static void In(World world, Action act)
    {
        using var _ = world.Enter();
        act();
    }

    [Fact]
    public void Each_match_runs_its_own_meter_and_timers_and_only_server_goals_move_it()
    {
        var (aWorld, a) = Match(1, running: true);
        var (_, b) = Match(2, running: false);
        // Input is switched off in the running match to show that the server, unlike an offline
        // game, moves the meter regardless. Nobody holds the ball, so 50 frames, one second, take
        // 150 down to 145 towards the middle.
        In(aWorld, () => Grid.GameManager.InputEnabled = false);
        Step();
        a.Genzo!.GenzoValue = 150;
        b.Genzo!.GenzoValue = 150;
        a.Genzo.TimeSinceGoal = 0;
        Step(50);
        Assert.Equal(145, a.Genzo.GenzoValue, 2);
        Assert.Equal(150, b.Genzo.GenzoValue);
        Assert.Equal(1, a.Genzo.TimeSinceGoal, 2);
        Assert.Equal(0, b.Genzo.TimeSinceGoal);

        In(aWorld, () =>
        {
            // Goal data 1 lifts 145 to the upper end at 200, 0 brings it down to 100, and -1
            // changes nothing.
            a.EventManager.SendEvent(GameEvent.ScoreChanged, new EventData(1));
            Assert.Equal(200, a.Genzo.GenzoValue, 2);
            a.EventManager.SendEvent(GameEvent.ScoreChanged, new EventData(0));
            Assert.Equal(100, a.Genzo.GenzoValue, 2);
            a.EventManager.SendEvent(GameEvent.ScoreChanged, new EventData(-1));
            Assert.Equal(100, a.Genzo.GenzoValue, 2);
        });
        Assert.Equal(150, b.Genzo.GenzoValue);
    }

    [Fact]
    public void Each_keeper_throws_into_and_aims_at_its_own_pitch()
    {
        var (_, a) = Match(1, running: true);
        var (bWorld, b) = Match(2, running: true);
        Step();
        // Both pitches stand at the origin of their worlds, so positions could not tell them
        // apart; the parent chain can.
        Assert.True(b.Genzo!.BallTargetArea!.Transform.IsChildOf(b.PlayingField!.Transform));
        Assert.True(a.Genzo!.BallTargetArea!.Transform.IsChildOf(a.PlayingField!.Transform));

        var shooter = bWorld.Instantiate(GameContent.PlayerTemplateName, new Vector3(0, 0, 5), Quaternion.Identity, b.PlayingField.Transform).GetComponent<K_PlayerController>()!;
        b.Players[0] = shooter;
        Step();
        K_GoalTile? tile = null;
        In(bWorld, () =>
        {
            b.EventManager.RegisterListener(GameEvent.GoalShot, d => tile = d.GetGeneric() as K_GoalTile);
            // Fixes the next two random draws, so the shot calculated below is the same on every
            // run. The listener is registered first because the tile is handed over in the
            // GoalShot event.
            bWorld.Random.Script(0.5f, 0.5f);
            b.Genzo.CalculateShotData(0, 0, 1);
        });
        Assert.NotNull(tile);
        Assert.True(tile.Transform.IsChildOf(b.PlayingField.Transform));
    }
}
