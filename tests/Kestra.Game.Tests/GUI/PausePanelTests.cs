/*
 * Boots a real game per test, enters a single match from the title and drives the pause and quit
 * panels with taps and the Escape key. InMatch hands each test a running match, which the test
 * disposes. Pausing is judged both by the panel being shown and by the world's time scale, 0 while
 * paused and 1 otherwise, and each test ends by requiring an empty error log.
 */
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Menus;

namespace Kestra.Game.Tests.GUI;

/// <summary>The match's pause panel and quit question, by their own buttons and by the back key.</summary>
public sealed class PausePanelTests
{
    static MenuWorld InMatch()
    {
        var menus = new MenuWorld();
        menus.Tap(GameContent.SingleMatchButtonName);
        Assert.True(menus.World.RunUntil(() => menus.Scene == (int)LevelIndex.Game, 200));
        // Six seconds of play at Tap's rate of 25 frames per half second, so that tests press into
        // a match under way.
        menus.World.RunFrames(300);
        return menus;
    }

    static void Back(MenuWorld menus)
    {
        menus.Input.KeyTap(Key.Escape);
        menus.World.RunFrames(5);
    }

    [Fact]
    public void The_back_key_pauses_asks_nothing_more_of_a_paused_match_than_to_resume_and_answers_the_quit_question_no()
    {
        using var menus = InMatch();
        Back(menus);
        Assert.True(menus.IsShown(GameContent.PausePanelName));
        Assert.Equal(0, menus.World.Time.Scale);
        Back(menus);
        Assert.False(menus.IsShown(GameContent.PausePanelName));
        Assert.Equal(1, menus.World.Time.Scale);

        menus.Tap(GameContent.PauseButtonName);
        menus.Tap("QuitButton");
        Assert.True(menus.IsShown(GameContent.QuitPanelName));
        // Escape closes only the question on top; the pause panel beneath stays shown.
        Back(menus);
        Assert.False(menus.IsShown(GameContent.QuitPanelName));
        Assert.True(menus.IsShown(GameContent.PausePanelName));
        Assert.Equal(0, menus.World.Log.ErrorCount);
    }

    [Fact]
    public void Quit_asks_first_and_yes_leaves_for_the_title_with_time_running_again()
    {
        using var menus = InMatch();
        menus.Tap(GameContent.PauseButtonName);
        menus.Tap("QuitButton");
        // The question lies over the pause panel: its answers take the taps.
        menus.Tap("NoButton");
        Assert.False(menus.IsShown(GameContent.QuitPanelName));
        menus.Tap("QuitButton");
        menus.Tap("YesButton");
        Assert.True(menus.World.RunUntil(() => menus.Scene == (int)LevelIndex.Title, 200));
        Assert.Equal(1, menus.World.Time.Scale);
        Assert.Equal(0, menus.World.Log.ErrorCount);
    }
}
