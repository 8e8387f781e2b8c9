/*
 * Plays the real offline match through the touch screen: the Match helper boots the world, goes
 * offline, makes a game instance, loads the Game scene and waits until both players stand on the
 * pitch and input is on. The tests then press, move and tap with a ScriptedInput and run frames so
 * that the input reaches the player. Results are read from the human player and from Sent, which
 * collects the lose-ball, jump and slide events with their player ids.
 */
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Player;

namespace Kestra.Game.Tests.Controls;

/// <summary>The offline match scene with its pitch and HUD, played by a scripted finger.</summary>
public class MatchSceneTests
{
    sealed class Match : IDisposable
    {
        public readonly World World = GameContent.CreateWorld(new WorldOptions { Seed = 11 });
        /// <summary>
        /// Held open for the whole test, so that statics such as Grid and SceneManager work on this
        /// world. It is closed before the world itself is disposed.
        /// </summary>
        readonly World.Scope _scope;
        public readonly ScriptedInput Finger;
        public readonly List<(GameEvent Event, int Id)> Sent = [];
        public K_PlayerController Human = null!, Opponent = null!;

        public Match()
        {
            _scope = World.Enter();
            Finger = new ScriptedInput(World);
            World.Boot((int)LevelIndex.Bootstrap);
            World.RunFrames(2);
            Grid.NetworkManager.OfflineMode = true;
            var instance = Grid.GameManager.CurrentInstance = new K_GameManager.GameInstance(-1);
            // Registered before the Game scene loads, because the players send PlayerLoseBall
            // during their set-up and a later listener would miss it.
            foreach (var e in new[] { GameEvent.PlayerLoseBall, GameEvent.PlayerJump, GameEvent.PlayerSlide })
                instance.EventManager.RegisterListener(e, d => Sent.Add((d.GameEvent, d.GetInt(-1))));
            SceneManager.LoadScene((int)LevelIndex.Game);
            Assert.True(World.RunUntil(() => instance.Players[1] is not null, 200), "the players were never spawned");
            Human = instance.Players[0]!;
            Opponent = instance.Players[1]!;
            World.RunFrames(60); // the match starts a second after the players spawn
            Grid.GameManager.InputEnabled = true;
        }

        public void Dispose()
        {
            _scope.Dispose();
            World.Dispose();
        }
    }

    static readonly Vector2 StickCentre = new(270, 270);
    /// <summary>
    /// Screen pixels with y growing upwards; the button is measured from the right edge of a 1920
    /// px wide screen, so x is 1710.
    /// </summary>
    static readonly Vector2 JumpButton = new(1920 - 210, 210);
    static readonly Vector2 FlickStart = new(1400, 450);

    [Fact]
    public void The_players_are_spawned_and_the_opponent_is_player_one_from_the_start()
    {
        using var m = new Match();
        Assert.Equal((0, 1), (m.Human.PlayerID, m.Opponent.PlayerID));
        Assert.True(m.Opponent.AIControlled);
        // Each player's set-up announces it starts without the ball, under its own id.
        Assert.Single(m.Sent, s => s == (GameEvent.PlayerLoseBall, 0));
        Assert.Single(m.Sent, s => s == (GameEvent.PlayerLoseBall, 1));
        Assert.Equal(0, m.World.Log.ErrorCount);
    }

    [Fact]
    public void A_finger_on_the_stick_runs_the_player_up_the_pitch()
    {
        using var m = new Match();
        var start = m.Human.Transform.Position;
        // The finger goes up in two moves and then stays down, so the stick stays pushed for all
        // 150 frames. Up on the stick is +Z on the pitch, hence the near-constant X.
        m.Finger.Press(1, StickCentre).Next().Move(1, StickCentre + new Vector2(0, 120)).Next().Move(1, StickCentre + new Vector2(0, 200));
        m.World.RunFrames(150);
        var end = m.Human.Transform.Position;
        Assert.True(m.Human.IsMoving);
        Assert.True(end.Z - start.Z > 15, $"ran from {start} to {end}");
        Assert.Equal(start.X, end.X, 0.5f);
        Assert.Equal(start.Y, end.Y, 3);
        m.Finger.Release(1);
        m.World.RunFrames(3);
        Assert.False(m.Human.IsMoving);
    }

    [Fact]
    public void A_tap_on_the_jump_button_jumps()
    {
        using var m = new Match();
        float ground = m.Human.Transform.Position.Y;
        m.Finger.Tap(2, JumpButton);
        m.World.RunFrames(3);
        Assert.True(m.Human.MidJump);
        Assert.Contains((GameEvent.PlayerJump, 0), m.Sent);
        m.World.RunFrames(20);
        Assert.True(m.Human.Transform.Position.Y > ground + 1);
        m.World.RunFrames(40);
        // Compared without a tolerance: 63 frames after the tap the player has to stand at exactly
        // the height it started from.
        Assert.Equal(ground, m.Human.Transform.Position.Y);
    }

    [Fact]
    public void A_flick_while_running_slides()
    {
        using var m = new Match();
        // Finger 1 keeps the stick pushed while finger 2 flicks. The order matters, as a player
        // without the ball slides only if it is already running.
        m.Finger.Press(1, StickCentre).Next().Move(1, StickCentre + new Vector2(150, 0));
        m.World.RunFrames(10);
        Assert.True(m.Human.IsMoving);
        m.Finger.Drag(2, FlickStart, FlickStart + new Vector2(0, 250), 4);
        m.World.RunFrames(8);
        Assert.True(m.Human.MidSlide);
        Assert.Contains((GameEvent.PlayerSlide, 0), m.Sent);
        Assert.Equal("Slide", m.Human.GetComponent<Animator>()!.GetCurrentState(0).Name);
    }
}
