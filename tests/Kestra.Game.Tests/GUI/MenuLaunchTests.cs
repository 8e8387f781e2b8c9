/*
 * Covers what the title shows by itself and what surrounds the start of a match: the tutorial
 * prompt, the rate pop-up, the slide show, the online search panel, the waiting dialog and the
 * loading bar. Most tests boot a MenuWorld and tap through it, using Read to reach static state
 * such as Prefs and Grid inside that world. Tests about repeated visits boot several worlds on one
 * folder and save the preferences between them. The loading bar test builds a bare World with just
 * the components it needs.
 */
using Kestra.Engine;
using Kestra.Services;
using Kestra.Game.Content;
using Kestra.Game.GUI;
using Kestra.Game.GameServices;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.Tests.GUI;

/// <summary>The title's tutorial and rate-us prompt, the online panel, and the match scene's waiting dialog.</summary>
public sealed class MenuLaunchTests
{
    /// <summary>
    /// Enters the menus' world for the length of one call, so that Prefs, Grid and other statics
    /// answer for it. Callers that only want an effect return a dummy 0.
    /// </summary>
    static T Read<T>(MenuWorld menus, Func<T> read) { using var _ = menus.World.Enter(); return read(); }

    [Fact]
    public void The_first_visit_shows_the_tutorial_prompt_once_and_never_the_rate_pop_up()
    {
        // Both worlds use this folder, so the second finds the preferences the first one saved.
        // The inner block disposes the first world before the second boots.
        using var folder = new Profile.TempFolder();
        using (var first = new MenuWorld(folder.Path))
        {
            var tutorial = first.Get<K_TutorialContainer>(GameContent.MainMenuName);
            Assert.True(tutorial.TutorialShown);
            Assert.False(tutorial.RateShown);
            Assert.True(first.IsShown("LaterButton"));
            Assert.False(first.IsShown("Sparks"));
            // The prompt covers none of the menu: the Tutorial button it points to still takes a tap.
            Assert.All(ScreenReader.Read(first.World).Where(w => w.Kind == "button" && w.Path.StartsWith("TitleCanvas/MainMenu/", StringComparison.Ordinal) && w.Object.GetComponent<Button>()!.IsInteractable),
                w => Assert.True(w.Pressable, w.Path));
            first.Tap("LaterButton");
            Assert.False(first.IsShown("LaterButton"));
            Assert.True(first.IsShown("Sparks"));
            Assert.Equal(1, Read(first, () => Prefs.GetInt(PrefKeys.TutorialSeen)));
            // Saved explicitly, because the next world can only learn of the seen prompt from the
            // folder.
            Read(first, () => { Prefs.Save(); return 0; });
        }
        using var again = new MenuWorld(folder.Path);
        Assert.False(again.Get<K_TutorialContainer>(GameContent.MainMenuName).TutorialShown);
        Assert.False(again.IsShown("LaterButton"));
    }

    [Theory]
    [InlineData(RatePopupResult.Rated, 1)]
    [InlineData(RatePopupResult.Declined, 1)]
    [InlineData(RatePopupResult.RemindLater, 0)]
    [InlineData(RatePopupResult.Closed, 0)]
    public void The_rate_pop_up_comes_now_and_then_and_stops_once_rated_or_declined(RatePopupResult answer, int hasRated)
    {
        using var folder = new Profile.TempFolder();
        int shown = 0;
        // Whether the pop-up comes depends on chance, so each visit gets its own seed. The loop
        // ends at the first pop-up, or after 40 visits without one.
        for (int visit = 0; visit < 40 && shown == 0; visit++)
        {
            LocalGameServices? services = null;
            // The answer is planted before the boot, since the title may ask for the rating while
            // it starts.
            using var menus = new MenuWorld(folder.Path, seed: visit, beforeBoot: w =>
            {
                using var _ = w.Enter();
                services = (LocalGameServices)GameServicesPlugin.Current;
                services.NextRateResult = answer;
            });
            var tutorial = menus.Get<K_TutorialContainer>(GameContent.MainMenuName);
            // Visit 0 is the first visit to a new folder, which must not bring the pop-up.
            Assert.False(visit == 0 && tutorial.RateShown);
            if (tutorial.RateShown)
            {
                shown++;
                // A few frames let the answer come back and be stored before HasRated is read.
                menus.World.RunFrames(5);
                Assert.Equal(("Rate Us", "Tell us what you think of the game!"), (services!.RatePopups[^1].Title, services.RatePopups[^1].Message));
                Assert.Equal(hasRated, Read(menus, () => Prefs.GetInt(PrefKeys.HasRated)));
            }
            Read(menus, () => { Prefs.Save(); return 0; });
        }
        // The loop stops at the first pop-up, so this fails only when none of the visits brought
        // one.
        Assert.Equal(1, shown);
    }

    [Fact]
    public void The_slide_show_wraps_both_ways()
    {
        using var menus = new MenuWorld();
        // The first visit opens with the tutorial prompt, which is dismissed before the slide show
        // is opened.
        menus.Tap("LaterButton");
        menus.Tap("TutorialButton");
        Assert.True(menus.IsShown(GameContent.TutorialPanelName));
        var slide = menus.Get<Image>("Slide");
        Assert.Equal("Tutorial_Move", slide.Sprite);
        menus.Tap("PreviousButton");
        Assert.Equal("Tutorial_Genzo", slide.Sprite);
        // Going back from the first slide wrapped to the last one. This tap wraps forward to the
        // first slide again, and the next one reaches the second, Tutorial_Shoot.
        menus.Tap("NextButton");
        menus.Tap("NextButton");
        Assert.Equal("Tutorial_Shoot", slide.Sprite);
        menus.Tap(MenuWidgets.BackButtonName);
        Assert.True(menus.IsShown(GameContent.SingleMatchButtonName));
    }

    [Fact]
    public void The_online_panel_shows_while_looking_and_the_back_key_closes_it_and_leaves_the_network()
    {
        using var menus = new MenuWorld();
        menus.Tap("OnlineMatchButton");
        Assert.True(menus.IsShown(GameContent.LookingForGamePanelName));
        Assert.True(menus.IsShown("Content"));
        var looking = menus.Get<K_LookingForGame>(GameContent.LookingForGamePanelName);
        Assert.True(looking.LookingForGame);
        menus.Input.KeyTap(Key.Escape);
        menus.World.RunFrames(20);
        Assert.False(looking.LookingForGame);
        Assert.False(Read(menus, () => K_NetworkManager.IsClientRunning));
        Assert.False(LookingContentShown(menus));
    }

    /// <summary>
    /// Looks up Content beneath the panel and reads its own active flag, which does not depend on
    /// whether its parents are shown.
    /// </summary>
    static bool LookingContentShown(MenuWorld menus) =>
        menus.Find(GameContent.LookingForGamePanelName).Transform.Find("Content")!.SceneObject.ActiveSelf;

    [Fact]
    public void Closing_menus_by_the_back_key_handling_closes_the_open_one_and_quits_when_none_is()
    {
        using var menus = new MenuWorld();
        menus.Tap("SettingsButton");
        Read(menus, () => { Grid.GameManager.HideMenuOrQuitGame(); return 0; });
        // The first call only closes the settings. The frame lets that finish, so the second call
        // finds no open menu and asks to quit.
        menus.World.Step();
        Assert.False(menus.IsShown(GameContent.SettingsPanelName));
        Assert.False(menus.World.QuitRequested);
        Read(menus, () => { Grid.GameManager.HideMenuOrQuitGame(); return 0; });
        Assert.True(menus.World.QuitRequested);
    }

    /// <summary>
    /// Language 1 draws from tips 0 to 9 and writes the number as "#3:", while language 0 draws
    /// from 10 to 19 and writes ":13#". The upper bound is exclusive, hence the to - 1 in the range
    /// check.
    /// </summary>
    [Theory]
    [InlineData(1, "#", ":", 0, 10)]
    [InlineData(0, ":", "#", 10, 20)]
    public void The_waiting_dialog_shows_a_tip_of_the_language_numbered_by_its_place_and_leaves_after_the_start(int lang, string before, string after, int from, int to)
    {
        using var menus = new MenuWorld();
        // Set before the match is opened, so the language is in place when the dialog chooses its
        // tip.
        Read(menus, () => { Prefs.SetInt(PrefKeys.Lang, lang); return 0; });
        bool started = false;
        menus.Tap(GameContent.SingleMatchButtonName);
        Assert.Equal((int)LevelIndex.Game, menus.Scene);
        // The listener goes on the instance that the tap created. Registering before the tap would
        // attach it to the menus' match.
        Read(menus, () => { Grid.GameManager.CurrentInstance.EventManager.RegisterListener(GameEvent.LevelStart, _ => started = true); return 0; });
        var dialog = menus.Get<K_WaitingForOpponentDialog>(GameContent.WaitingDialogName);
        var number = (lang == 1 ? dialog.txt_numberTips : dialog.txt_numberTip_Ar)!;
        var tip = (lang == 1 ? dialog.DidYouKnowLabel : dialog.DidYouKnowLabelArabic)!;
        Assert.True(number.SceneObject.ActiveInHierarchy);
        Assert.False((lang == 1 ? dialog.txt_numberTip_Ar : dialog.txt_numberTips)!.SceneObject.ActiveSelf);
        int a = int.Parse(number.Content.Replace(before, "").Replace(after, ""), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(a, from, to - 1);
        // Removing the marks above loses their order, so the text is rebuilt from the parsed
        // number to check it exactly.
        Assert.Equal(number.Content, lang == 1 ? $"#{a}:" : $":{a}#");
        Assert.Equal(dialog.Tips[a], tip.Content);
        Assert.Equal(lang == 1 ? TextAlignment.MiddleLeft : TextAlignment.MiddleRight, dialog.txt_tip!.Alignment);

        Assert.True(menus.World.RunUntil(() => started, 300));
        double at = menus.World.Time.Now;
        Assert.True(menus.World.RunUntil(() => !dialog.Exists(), 200));
        // Measured in world time from the LevelStart event: the dialog stays for a little over a
        // second and is then destroyed. The 200 frames allowed above are four seconds, so a late
        // removal fails here and not in the wait.
        Assert.InRange(menus.World.Time.Now - at, 1.05, 1.2);
    }

    [Fact]
    public void The_loading_bar_eases_towards_the_placed_share_of_the_pitch()
    {
        using var world = new World();
        using var _ = world.Enter();
        Assert.NotNull(Grid.GameManager);
        world.Step();   // the manager's own start makes the menus' match instance
        var bar = world.CreateObject("Bar");
        bar.AddComponent<RectTransform>();
        var slider = bar.AddComponent<Slider>();
        var progress = bar.AddComponent<K_LevelLoadingProgress>();
        progress.ProgressBar = slider;
        var ball = world.CreateObject("Ball");
        var turning = ball.AddComponent<K_LoadingBall>();
        turning.ProgressBar = slider;
        turning.AnglePerPercent = 90;
        // Gives the new components a frame to start before the event is sent.
        world.Step();
        // The event carries the target share, 1 for the full bar. The slider moves towards it over
        // the following frames and does not jump.
        Grid.GameManager.CurrentInstance.EventManager.SendEvent(GameEvent.LoadingProgress, new EventData(1f));
        world.Step();
        float first = slider.Value;
        Assert.InRange(first, 0.05f, 0.15f);   // 5 × 0.02 s: a tenth of the way in one frame
        world.RunFrames(200);
        // Each frame closes about a tenth of the remaining gap, so after 200 frames practically
        // nothing of it is left.
        Assert.InRange(slider.Value, 0.99f, 1f);
        // A full bar of 1 times 90 degrees is a quarter turn about the z axis, the PI / 2 used
        // here.
        Assert.InRange(Rotations.Angle(ball.Transform.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)), 0, 1f);
    }
}
