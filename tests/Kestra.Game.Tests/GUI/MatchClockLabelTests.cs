/*
 * Drives the match clock, K_Timer, and the quit button, K_QuitGame, through a simulated world.
 * Each clock test builds an EndWindowFixture and asks it for a clock. It then advances the world
 * frame by frame, 50 frames to a second, and compares the label with the match, the time scale and
 * the pause button. Pausing goes through Stop, which toggles, and ResumeToGame; Restart and Home
 * replace the running match with a new instance. Tests that look at the pause panels call Panels
 * first, because it wires those objects into the clock.
 */
using Kestra.Engine;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Player;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Tests.GUI;

public class MatchClockLabelTests
{
    /// <summary>
    /// Seconds are rounded before they are split into minutes: 59.5 becomes 60 and carries to
    /// "01:00", where splitting first would give "00:60". A negative time is held at zero.
    /// </summary>
    [Theory]
    [InlineData(185f, "03:05")]
    [InlineData(9.5f, "00:10")]     // halves to even: 9.5 is 10
    [InlineData(10.5f, "00:10")]
    [InlineData(59.5f, "01:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    public void The_label_reads_minutes_and_seconds(float seconds, string text) => Assert.Equal(text, K_Timer.Label(seconds));

    [Fact]
    public void The_label_counts_down_with_the_match_and_stops_at_zero()
    {
        using var f = new EndWindowFixture();
        var clock = f.Clock(out var label);
        Assert.Equal("03:05", label.Content);
        // 65 seconds of frames taken from the starting 185 leave 120, which reads "02:00".
        f.World.RunFrames(50 * 65);
        Assert.Equal("02:00", label.Content);
        // 120 seconds remain and the limit allows 130, so the match can end by its own clock
        // before the frames run out.
        f.World.RunUntil(() => !f.Match.GameIsRunning, 50 * 130);
        f.World.RunFrames(5);
        Assert.Equal("00:00", label.Content);
        Assert.False(clock.TimerEnabled);
        Assert.Equal((0f, "00", "00"), (clock.TimeInSeconds, clock.TimeMinutes, clock.TimeSeconds));
    }

    [Fact]
    public void The_label_built_when_the_clock_is_set_is_the_label_of_the_time_shown_every_frame()
    {
        using var f = new EndWindowFixture();
        var clock = f.Clock(out var label);
        // 190 seconds of frames outlast the 185 on the clock, so the loop normally ends when the
        // timer turns itself off. The frame limit only keeps a stuck clock from looping forever.
        for (int frame = 0; frame < 50 * 190 && clock.TimerEnabled; frame++)
        {
            f.World.Step();
            // Checked after every step, so a label that misses a change of second fails on that
            // very frame.
            Assert.Equal(K_Timer.Label(clock.TimeInSeconds), label.Content);
        }
        Assert.Equal("00:00", label.Content);
    }

    [Fact]
    public void Pausing_freezes_the_label_and_the_match_clock_together_and_resuming_hides_the_panel()
    {
        using var f = new EndWindowFixture();
        var clock = f.Clock(out var label);
        var (single, campaign, button) = Panels(f, clock);
        f.World.RunFrames(50 * 10);
        single.SetActive(true);
        clock.Stop(null);
        Assert.True(clock.stop);
        Assert.Equal(0, f.World.Time.Scale);
        Assert.False(button.Interactable);
        float matchTime = f.Match.GameTimer;
        string shown = label.Content;
        // Twenty seconds of frames pass at time scale 0. The comparisons below are exact, since
        // not even one frame's worth of time may leak through.
        f.World.RunFrames(50 * 20);
        Assert.Equal(matchTime, f.Match.GameTimer);
        Assert.Equal(shown, label.Content);

        clock.ResumeToGame();
        Assert.Equal((false, 1f, true), (clock.stop, f.World.Time.Scale, button.Interactable));
        Assert.False(single.ActiveSelf);
        f.World.RunFrames(50);
        // GameTimer counts up while the label counts down. 50 frames add about one second, and the
        // margin of 0.1 absorbs a few frames of difference.
        Assert.InRange(f.Match.GameTimer, matchTime + 0.9f, matchTime + 1.1f);
        Assert.False(campaign.ActiveSelf);
    }

    [Fact]
    public void Online_the_pause_panel_opens_over_a_match_that_plays_on_and_says_a_restart_forfeits()
    {
        using var f = new EndWindowFixture(online: true);
        var clock = f.Clock(out _);
        var (single, _, button) = Panels(f, clock);
        var note = f.World.CreateObject("OnlineNote");
        // Hidden beforehand, so finding it active later proves that Stop showed it.
        note.SetActive(false);
        clock.OnlineNote = note;
        single.SetActive(true);
        clock.Stop(null);
        // The server's clock cannot stop: nothing here stops either.
        Assert.Equal((false, 1f, false), (clock.stop, f.World.Time.Scale, button.Interactable));
        Assert.True(note.ActiveSelf);
        clock.ResumeToGame();
        Assert.Equal((false, 1f, true), (clock.stop, f.World.Time.Scale, button.Interactable));
        Assert.False(single.ActiveSelf);
    }

    /// <summary>
    /// With both panels open and the match type flag at 1, ResumeToGame closes the campaign panel
    /// and leaves the single-match one alone. The second half uses Stop as a toggle: the first call
    /// pauses, the second resumes and puts the sprite named in First back on the picture.
    /// </summary>
    [Fact]
    public void In_a_campaign_match_resuming_hides_the_campaign_panel_and_the_toggle_resumes_with_the_first_picture()
    {
        using var f = new EndWindowFixture();
        f.Flags(typeMatch: 1);
        var clock = f.Clock(out _);
        var (single, campaign, _) = Panels(f, clock);
        single.SetActive(true);
        campaign.SetActive(true);
        clock.ResumeToGame();
        Assert.True(single.ActiveSelf);
        Assert.False(campaign.ActiveSelf);

        clock.First = "btn_pause";
        var picture = f.World.CreateObject("picture").AddComponent<Image>();
        clock.Stop(picture);
        clock.Stop(picture);
        Assert.Equal((false, 1f, "btn_pause"), (clock.stop, f.World.Time.Scale, picture.Sprite));
    }

    /// <summary>
    /// Resuming normally sets the time scale back to 1, but once time is up it has to stay 0. Both
    /// ways to resume are tried: Stop followed by ResumeToGame, then Stop called twice.
    /// </summary>
    [Fact]
    public void Resuming_after_time_up_leaves_the_finished_match_frozen()
    {
        using var f = new EndWindowFixture().WithWindow();
        var clock = f.Clock(out _);
        f.TimeUp(1, 0);
        f.RealSeconds(0.5f);
        clock.Stop(null);
        clock.ResumeToGame();
        f.RealSeconds(1);
        Assert.Equal(0, f.World.Time.Scale);
        clock.Stop(null);
        clock.Stop(null);
        f.World.Step();
        Assert.Equal(0, f.World.Time.Scale);
    }

    [Fact]
    public void A_rewarded_restart_always_starts_a_fresh_single_match()
    {
        using var f = new EndWindowFixture();
        var flags = f.Flags(typeMatch: 1);
        var opponent = new K_EnemyCharacter { Id = 3, Name = "Opponent" };
        // The restart draws its opponent from this list, so the one added here is the one expected
        // in the new match.
        Grid.GameManager.SingleMatchCharacter.Add(opponent);
        var clock = f.Clock(out _);
        // The match and the flag both say campaign before the restart, so the single-match values
        // checked afterwards can only come from Restart.
        f.Match.MatchType = MatchType.Campaign;
        clock.Stop(null);
        clock.restartAfterAd();   // no ad service yet: the pause stays
        Assert.True(clock.stop);

        clock.Restart();
        // Read again after Restart, because f.Match still refers to the match that was running
        // before.
        var fresh = Grid.GameManager.CurrentInstance;
        Assert.NotSame(f.Match, fresh);
        Assert.Equal((-1, MatchType.SingleMatch, opponent), (fresh.GameId, fresh.MatchType, fresh.EnemyCharacter));
        Assert.Equal((false, 1f, 0), (clock.stop, f.World.Time.Scale, flags.Type_Match));
        // The scene change is not immediate, so it gets up to ten frames to happen.
        Assert.True(f.World.RunUntil(() => f.World.ActiveScene?.Index == (int)LevelIndex.Game, 10));
    }

    [Fact]
    public void A_clock_set_up_for_campaign_matches_restarts_without_drawing_an_opponent()
    {
        using var f = new EndWindowFixture();
        // An opponent is available, so a null EnemyCharacter below means the draw was skipped and
        // not that the list was empty.
        Grid.GameManager.SingleMatchCharacter.Add(new K_EnemyCharacter { Id = 3 });
        var clock = f.Clock(out _);
        clock.MatchType = MatchType.Campaign;
        clock.Restart();
        Assert.Null(Grid.GameManager.CurrentInstance.EnemyCharacter);
    }

    [Theory]
    [InlineData(MatchType.SingleMatch, LevelIndex.Title)]
    [InlineData(MatchType.Challenge, LevelIndex.Challenges)]
    public void Home_leaves_for_the_menu_of_the_match(MatchType type, LevelIndex scene)
    {
        using var f = new EndWindowFixture();
        // Home needs a scene to leave. The load takes effect during the following step.
        f.World.LoadScene((int)LevelIndex.Game);
        f.World.Step();
        var flags = f.Flags(0);
        // Raised here so that the check below shows Home clearing it.
        flags.boss_Phase = true;
        var clock = f.Clock(out _);
        f.Match.MatchType = type;
        clock.Stop(null);
        f.InFrame(clock.Home);
        Assert.Equal((int)scene, f.World.ActiveScene?.Index);
        Assert.Equal(1, f.World.Time.Scale);
        Assert.False(flags.boss_Phase);
        Assert.NotSame(f.Match, Grid.GameManager.CurrentInstance);
    }

    [Fact]
    public void The_quit_button_clears_the_bus_saves_and_leaves_once()
    {
        using var f = new EndWindowFixture();
        f.World.LoadScene((int)LevelIndex.Game);
        f.World.Step();
        var flags = f.Flags(0);
        flags.back_game_Play = true;
        f.Profile.PlayerCoins = 4321;
        var quit = f.World.CreateObject("Quit").AddComponent<K_QuitGame>();
        quit.SaveOnQuit = quit.gamePlay = quit.iscamp = true;
        int heard = 0;
        // Registered on the match's own bus before quitting. The event sent after QuitGame must
        // find no listener, so the count stays 0.
        f.Match.EventManager.RegisterListener(GameEvent.ScoreChanged, _ => heard++);
        quit.QuitGame();
        f.Match.EventManager.SendEvent(GameEvent.ScoreChanged);
        Assert.Equal(0, heard);
        Assert.Equal(4321, f.SavedProfile().PlayerCoins);
        Assert.False(flags.back_game_Play);
        f.World.Step();
        Assert.Equal((int)LevelIndex.Title, f.World.ActiveScene?.Index);

        // A second save would write this 1 over the 4321 on disk, so the old figure surviving
        // shows that the repeated call did nothing.
        f.Profile.PlayerCoins = 1;
        quit.QuitGame();   // handled once
        Assert.Equal(4321, f.SavedProfile().PlayerCoins);
    }

    /// <summary>
    /// Gives the clock its two pause panels and its pause button, with both panels hidden as they
    /// are during play. The Button component is returned, not its object, so that a test can read
    /// Interactable directly.
    /// </summary>
    static (SceneObject Single, SceneObject Campaign, Button PauseButton) Panels(EndWindowFixture f, K_Timer clock)
    {
        var single = f.World.CreateObject("PausePanel");
        var campaign = f.World.CreateObject("CampaignPausePanel");
        var pause = f.World.CreateObject("PauseButton");
        pause.AddComponent<RectTransform>();
        var button = pause.AddComponent<Button>();
        clock.PausePanel = single;
        clock.PausePanel_Campaign = campaign;
        clock.PauseButton = pause;
        single.SetActive(false);
        campaign.SetActive(false);
        return (single, campaign, button);
    }
}
