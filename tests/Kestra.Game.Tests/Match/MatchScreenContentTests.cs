/*
 * Checks the match screen's authored animators, then plays one offline match from scene load to
 * time up. The long test follows the screen in order: fade, intro shot, return of the rail camera
 * and input, versus panel, and last the end window. Its waits build on one another, because each
 * leaves the world in the state the next checks start from. Time up is reached by moving the timer
 * forward, not by playing the match out.
 */
using Kestra.Engine;
using Kestra.Game.Cameras;
using Kestra.Game.Content;
using Kestra.Game.Content.Animators;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Timer = Kestra.Game.Managers.Timer;

namespace Kestra.Game.Tests.Match;

/// <summary>The match screen's authored content: its animators and the scene as the game builds it.</summary>
public class MatchScreenContentTests
{
    [Fact]
    public void Every_screen_animator_is_sound_and_its_events_have_receivers()
    {
        // An event passes if either type has a public parameterless method of its name; the check
        // does not tell which of the two sits beside the animator.
        var receivers = new[] { typeof(K_ScreenFade), typeof(K_VSCamera) };
        foreach (var controller in HudAnimators.All)
        {
            Assert.Empty(controller.Validate());
            foreach (var layer in controller.Layers)
                foreach (var state in layer.States)
                    foreach (var e in state.Events)
                        Assert.Contains(receivers, t => t.GetMethod(e.Function, Type.EmptyTypes) is not null);
        }
    }

    [Fact]
    public void The_offline_match_opens_with_its_fade_intro_and_versus_panel_and_the_window_stays_hidden_until_time_up()
    {
        using var world = GameContent.CreateWorld(new WorldOptions { Seed = 4 });
        using var _ = world.Enter();
        world.Boot((int)LevelIndex.Bootstrap);
        world.Step();
        Grid.NetworkManager.OfflineMode = true;
        Prefs.SetInt(PrefKeys.Lang, 1);
        SceneManager.LoadScene((int)LevelIndex.Game);
        var match = Grid.GameManager.CurrentInstance;
        var heard = new List<GameEvent>();
        // Registered after the load, which makes the match instance available, and before the
        // first step, so the opening fade is caught. The later comparison with a one-element list
        // also fails if the fade is announced twice.
        match.EventManager.RegisterListener(GameEvent.FadeOutStarted, d => heard.Add(d.GameEvent));
        world.Step();

        var window = K_EndGameWindow.ins;
        Assert.NotNull(window);
        Assert.False(window.IsShown);
        Assert.NotNull(world.FindWithTag(K_ScreenFade.FadeScreenTag)?.GetComponent<K_ScreenFade>());
        // Found by name because Camera.Main is null while the intro shot runs. The reference is
        // kept to prove later that this same camera takes the screen back.
        var main = world.FindObject(GameContent.RailCameraName)!.GetComponent<Camera>();
        Assert.NotNull(main?.GetComponent<K_RailCamera>()?.Goal);
        Assert.Null(Camera.Main);   // the intro shot has the screen
        Assert.Equal([GameEvent.FadeOutStarted], heard);

        Assert.True(world.RunUntil(() => match.GameIsRunning, 200), "the match did not start");
        // The backdrop's look reaches the match camera, even while the opening shot has the screen.
        Assert.NotNull(main!.GetComponent<ColorGrading>()!.LookupTexture);
        Assert.True(world.RunUntil(() => Grid.GameManager.InputEnabled, 50 * 10), "input never came back after the intro");
        Assert.Null(world.FindObject("IntroCamera"));
        Assert.Same(main, Camera.Main);
        var bars = world.FindObjectsOfType<K_PlayerStamina>();
        Assert.Equal(2, bars.Length);
        Assert.All(bars, b => Assert.NotNull(b.Player));
        Assert.NotNull(match.Players[0]!.StaminaBar);
        var versus = world.FindObject("MyVersusStats")!;
        // The panel may leave by being destroyed or by being deactivated. Exists is tested first
        // so that ActiveSelf is not read on a destroyed object.
        Assert.True(world.RunUntil(() => !versus.Exists() || !versus.ActiveSelf, 50 * 6), "the versus panel stayed up");
        Assert.Contains(world.Log.Entries, e => e.Text.StartsWith("Populating stats screen... "));

        match.GameStartTime = 0;
        // Leaves the count 0.1 short of MaxTimer, so time up falls within the short wait below.
        // The clock must then read 00:00.
        Timer.ins!.secondsCount = Grid.GameManager.MaxTimer - 0.1f;
        // The rewards are awaited before the window, which gets its own, longer limit.
        Assert.True(world.RunUntil(() => window.RewardsPaid, 20));
        Assert.True(world.RunUntil(() => window.IsShown, 100));
        Assert.Equal("00:00", world.FindObject("ClockLabel")!.GetComponent<Text>()!.Content);
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
