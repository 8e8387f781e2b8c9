/*
 * Runs an offline match frame by frame and checks its clock: when it ends, what the end sets off,
 * when it stands still and how ball possession is added up. OfflineMatch builds the scene and
 * starts the match, and each test then changes one condition and runs frames of 0.02 s. Times are
 * compared within a small range because they are sums of many float steps.
 */
using Kestra.Engine;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;
using Timer = Kestra.Game.Managers.Timer;

namespace Kestra.Game.Tests.Managers;

public class MatchClockTests
{
    /// <summary>An offline match scene: the managers, the clock label, the match timer and two bare players.</summary>
    sealed class OfflineMatch : IDisposable
    {
        public readonly World World = new();
        public readonly K_GameManager.GameInstance Match;
        public readonly K_PlayerController P0, P1;
        public int TimeUps;

        public OfflineMatch()
        {
            using var _ = World.Enter();
            Grid.NetworkManager.OfflineMode = true;
            var gm = Grid.GameManager;
            gm.EndWhistle = new AudioClip("EndWhistle", 1.5f);
            World.Step(); // the manager's start-up
            var clock = World.CreateObject("MatchClock");
            clock.AddComponent<K_Timer>();
            clock.AddComponent<Timer>();
            // Taken only after the step above, because the manager's start-up puts a fresh match
            // in place; players or listeners given to an earlier one would be lost.
            Match = gm.CurrentInstance;
            P0 = World.CreateObject("p0").AddComponent<K_PlayerController>();
            P1 = World.CreateObject("p1").AddComponent<K_PlayerController>();
            P1.PlayerID = 1;
            Match.Players[0] = P0;
            Match.Players[1] = P1;
            Match.EventManager.RegisterListener(GameEvent.TimeUp, _ => TimeUps++);
            Match.GameIsRunning = true;
            Match.GameStartTime = 0;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void An_offline_match_ends_at_185_seconds_with_experience_once_and_the_whistle()
    {
        using var m = new OfflineMatch();
        m.Match.P1Score = 1;
        m.World.Random.Script(0.5f, 0.5f);
        // 185 s at 50 frames a second are 9250 frames; the ten extra are slack, after which the
        // wait gives up.
        m.World.RunUntil(() => m.TimeUps > 0, 185 * 50 + 10);
        Assert.Equal(1, m.TimeUps);
        Assert.InRange(m.Match.GameTimer, 185f, 185.05f);
        Assert.False(m.Match.GameIsRunning);
        Assert.Equal((100, 50), (m.Match.P1XP, m.Match.P2XP));
        Assert.True(m.World.Audio.Played("EndWhistle"));
        // Two more seconds past the end, in which a repeated time-up or a second grant of
        // experience would show.
        m.World.RunFrames(100);
        Assert.Equal(1, m.TimeUps);
        Assert.Equal((100, 50), (m.Match.P1XP, m.Match.P2XP));
    }

    [Fact]
    public void The_clock_stops_with_the_game_and_in_the_boss_fight()
    {
        using var m = new OfflineMatch();
        m.World.RunFrames(50);
        m.World.Time.Scale = 0;
        // Counted by frames alone, these 500 would add 10 s to the one second already on the
        // clock.
        m.World.RunFrames(500);
        Assert.InRange(m.Match.GameTimer, 0.99f, 1.01f);
        m.World.Time.Scale = 1;
        m.Match.GenzoBossFight = true;
        // At normal speed again, so only the boss fight keeps the clock from reaching 2 s.
        m.World.RunFrames(50);
        Assert.InRange(m.Match.GameTimer, 0.99f, 1.01f);
    }

    [Fact]
    public void Possession_goes_to_whoever_holds_the_ball()
    {
        using var m = new OfflineMatch();
        m.P0.HasBall = true;
        m.World.RunFrames(100);
        m.P0.HasBall = false;
        m.P1.HasBall = true;
        m.World.RunFrames(50);
        m.P1.HasBall = false;
        // Nobody holds the ball for this second, and it is credited to neither side: the totals
        // stay at 100 frames, 2 s, and 50 frames, 1 s.
        m.World.RunFrames(50);
        Assert.InRange(m.Match.P1BallOwnership, 1.98f, 2.02f);
        Assert.InRange(m.Match.P2BallOwnership, 0.98f, 1.02f);
    }
}
