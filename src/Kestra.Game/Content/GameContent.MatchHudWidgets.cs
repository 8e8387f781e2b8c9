/*
 * Builds the widgets that lie over the match: stamina bars, announcements, the decal button, the
 * ball indicator, the versus panel, the screen fade, and the pause button with its panels.
 * BuildMatchScreen calls the Build methods and passes them its canvas, except that the fade makes
 * a canvas of its own. Clicks are bound while building, mostly to methods of K_Timer and
 * K_QuitGamePanel, so those components must exist before the buttons that use them. The pause
 * panels are made first, then the quit question, and then the links between them. Animators made
 * by Animated run on unscaled time.
 */
using Kestra.Game.Content.Animators;
using Kestra.Game.GUI;
using Kestra.Game.Generic;
using Kestra.Game.Managers;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string PauseButtonName = "PauseButton";
    /// <summary>
    /// PausePanelName is more than a label: PausePanel compares against it to decide whether the
    /// panel gets the restart button and the online note.
    /// </summary>
    public const string PausePanelName = "PausePanel", CampaignPausePanelName = "CampaignPausePanel", QuitPanelName = "QuitPanel";

    // In reference pixels, all above the stick and flick zones (which reach 900 up from the bottom).
    static readonly Vector2 PauseButtonAt = new(-90, -80), DecalButtonAt = new(420, -80);
    /// <summary>
    /// Mirrored offsets: the first counts from the top left corner and the second from the top
    /// right, so both bars sit 250 in and 160 down.
    /// </summary>
    static readonly Vector2 MyStaminaAt = new(250, -160), TheirStaminaAt = new(-250, -160);
    static readonly Vector2 StaminaSize = new(360, 36);
    static readonly Vector2 PanelButtonSize = new(420, 110);

    /// <summary>The stamina bars, announcements, decal button and pop-up, the ball indicator and the screen fade.</summary>
    static void BuildHudWidgets(World world, SceneObject canvas)
    {
        StaminaBar(canvas, "MyStamina", new Vector2(0, 1), MyStaminaAt, owner: true);
        StaminaBar(canvas, "TheirStamina", new Vector2(1, 1), TheirStaminaAt, owner: false);

        var goal = Widget(canvas, "GoalAnnouncement", new Vector2(0.5f), new Vector2(0, 200), new Vector2(900, 200));
        Label(goal, 140, "GOAL!");
        var goalText = goal.AddComponent<K_GoalAnnouncement>();
        goalText.Animator = Animated(goal, HudAnimators.Announcement);
        goalText.CheerSound = new AudioClip("CrowdCheer", 3);
        goalText.soundGoal = new AudioClip("GoalHorn", 1.5f);

        var powerup = Widget(canvas, "PowerupAnnouncement", new Vector2(0.5f), new Vector2(0, 60), new Vector2(800, 120));
        Label(powerup, 80, "");
        var powerupText = powerup.AddComponent<K_PowerupAnnouncement>();
        powerupText.DisplayAnimator = Animated(powerup, HudAnimators.Announcement);
        powerupText.PowerupSound = new AudioClip("PowerupPickup", 0.8f);
        powerupText.ArabicFont = "ArabicFont";

        var decal = Widget(canvas, "DecalButton", new Vector2(0, 1), DecalButtonAt, new Vector2(130));
        decal.AddComponent<Image>().Sprite = "btn_decal";
        var decalButton = decal.AddComponent<K_DecalButton>();
        // The K_DecalButton is added before the button because the click is bound to its method
        // here.
        decal.AddComponent<Button>().Clicked += decalButton.OnDFClick;

        var pop = Widget(canvas, "DecalPop", new Vector2(0.5f), new Vector2(0, 300), new Vector2(300));
        var popImage = pop.AddComponent<Image>();
        // The pop-up lies over the play area, so its image lets touches through to what is below.
        popImage.RaycastTarget = false;
        pop.AddComponent<K_DecalPop>().PopAnimator = Animated(pop, HudAnimators.DecalPop);

        var indicators = Widget(canvas, "OffScreenIndicators", new Vector2(0.5f), Vector2.Zero, new Vector2(1920, 1080));
        indicators.AddComponent<K_OffScreenIndicatorManager>();
        var indicator = Widget(indicators, "BallIndicator", new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(90));
        indicator.AddComponent<K_OffScreenIndicator>();
        var arrow = Widget(indicator, "Arrow", new Vector2(0.5f), Vector2.Zero, new Vector2(90));
        var arrowImage = arrow.AddComponent<Image>();
        arrowImage.Sprite = "ball_arrow";
        arrowImage.RaycastTarget = false;
        // Only the arrow is hidden. The K_OffScreenIndicator sits on the parent, which stays
        // active and can bring the arrow back.
        arrow.SetActive(false);
    }

    /// <summary>
    /// Makes one player's bar, full at the start; owner tells the K_PlayerStamina whose stamina it
    /// follows.
    /// </summary>
    static void StaminaBar(SceneObject canvas, string name, Vector2 anchor, Vector2 at, bool owner)
    {
        var bar = Widget(canvas, name, anchor, at, StaminaSize);
        var slider = bar.AddComponent<Slider>();
        // The maximum is set first so that the 100 below already lies within the slider's range.
        slider.MaxValue = 100;
        slider.Value = 100;
        slider.Interactable = false;
        var stamina = bar.AddComponent<K_PlayerStamina>();
        stamina.OwnerPlayer = owner;
        stamina.GUISlider = slider;
        stamina.Animator = Animated(bar, HudAnimators.Flash);
    }

    /// <summary>The versus panel: both players' stats for a few seconds as the match opens.</summary>
    static K_VSStats BuildVersusPanel(SceneObject canvas)
    {
        // The local player's stats are returned for BuildMatchCameras; the other side needs no
        // reference, as it works from its own component.
        var mine = Side(canvas, "MyVersusStats", new Vector2(0, 0.5f), new Vector2(330, 0), owner: true);
        Side(canvas, "TheirVersusStats", new Vector2(1, 0.5f), new Vector2(-330, 0), owner: false);
        return mine;

        static K_VSStats Side(SceneObject canvas, string name, Vector2 anchor, Vector2 at, bool owner)
        {
            var panel = Widget(canvas, name, anchor, at, new Vector2(520, 420));
            var stats = panel.AddComponent<K_VSStats>();
            stats.OwnerPlayer = owner;
            // Rows are 100 apart and 80 high, which leaves 20 between them; the four run evenly
            // from 150 above the middle to 150 below.
            stats.Strength = Row(panel, "Strength", 150);
            stats.Speed = Row(panel, "Speed", 50);
            stats.Precision = Row(panel, "Precision", -50);
            stats.Stamina = Row(panel, "Stamina", -150);
            return stats;
        }

        // Makes a pair of labels, the stat's name on the left and its value on the right, and
        // returns the value label, which stays empty until K_VSStats fills it.
        static Text Row(SceneObject panel, string name, float y)
        {
            // The one name is used as object name, first text and localization key, so renaming a
            // stat here also changes the key that is looked up.
            MenuWidgets.Localize(Label(Widget(panel, name + "Name", new Vector2(0.5f), new Vector2(-110, y), new Vector2(260, 80)), 44, name), name);
            return Label(Widget(panel, name, new Vector2(0.5f), new Vector2(150, y), new Vector2(160, 80)), 52, "");
        }
    }

    /// <summary>The overlay the match's fades play on; it lets every touch through.</summary>
    static void BuildScreenFade(World world)
    {
        var root = world.CreateObject("ScreenFade");
        // Order 60 is above the match screen (20), the end window (40) and the waiting dialog
        // (50), so a fade covers them too.
        root.AddComponent<Canvas>().SortOrder = 60;
        var overlay = Widget(root, "Overlay", new Vector2(0.5f), Vector2.Zero, new Vector2(1920, 1080));
        // The tag comes from K_ScreenFade itself, so the object and whoever looks for it by tag
        // agree on one constant.
        overlay.Tag = K_ScreenFade.FadeScreenTag;
        var image = overlay.AddComponent<Image>();
        image.Color = new Color(0, 0, 0, 1);
        image.RaycastTarget = false;
        var fade = overlay.AddComponent<K_ScreenFade>();
        fade.FadeSprite = image;
        fade.FadeAnimator = Animated(overlay, HudAnimators.Fade);
    }

    /// <summary>The pause button with its two panels (single and campaign matches) and the quit question.</summary>
    static void BuildPause(SceneObject canvas, K_Timer timer)
    {
        var pause = Widget(canvas, PauseButtonName, new Vector2(1, 1), PauseButtonAt, new Vector2(120));
        var image = pause.AddComponent<Image>();
        image.Sprite = "btn_pause";
        // The timer is given the button's object here, and the panels below once they are built.
        timer.PauseButton = pause;

        // The panels lie over the rest of the screen (the quit question over the pause panels), and each covers the
        // whole screen, so that nothing under an open panel takes a tap.
        var single = PausePanel(canvas, PausePanelName, timer);
        var campaign = PausePanel(canvas, CampaignPausePanelName, timer);
        var quit = BuildQuitPanel(canvas);
        // PausePanel can't bind its quit button itself: the quit question has to be created after
        // the panels to lie over them. The button is found by name, so renaming it in PausePanel
        // without changing it here fails while the scene is built.
        foreach (var panel in (ReadOnlySpan<SceneObject>)[single, campaign])
            panel.Transform.Find("QuitButton")!.SceneObject.GetComponent<Button>()!.Clicked += quit.Open;
        timer.PausePanel = single;
        timer.PausePanel_Campaign = campaign;
        // The same sprite name as the button's image above; change the two together.
        timer.First = "btn_pause";

        var pauseButton = pause.AddComponent<Button>();
        pauseButton.Clicked += () =>
        {
            // While the timer is stopped a further click does nothing, so it can't stop the game
            // twice or open a panel a second time.
            if (timer.stop) return;
            // The panel is chosen after this, at the moment of the click and not while building: a
            // Type_Match of 1 opens the campaign panel, and any other value, or no BacktoMainMenu
            // at all, opens the single one.
            timer.Stop(image);
            (BacktoMainMenu.ins is { Type_Match: 1 } ? campaign : single).SetActive(true);
        };
        quit.PauseButton = pauseButton;
    }

    /// <summary>
    /// Builds either pause panel and leaves it hidden. Both have resume, home and quit; the single
    /// match panel adds restart and the online note, and in the campaign panel the place at height
    /// 10 stays empty.
    /// </summary>
    static SceneObject PausePanel(SceneObject canvas, string name, K_Timer timer)
    {
        var panel = Cover(canvas, name);
        Widget(panel, "Frame", new Vector2(0.5f), Vector2.Zero, new Vector2(700, 760)).AddComponent<Image>().Sprite = "pause_panel";
        var title = Label(Widget(panel, "Title", new Vector2(0.5f), new Vector2(0, 290), new Vector2(600, 100)), 80, "Paused");
        MenuWidgets.Localize(title, "Paused");
        // The buttons step down by 130 from here (140, 10, -120, -250), and at a height of 110
        // they keep 20 between them.
        PanelButton(panel, "ResumeButton", 140, "btn_resume").Clicked += timer.ResumeToGame;
        if (name == PausePanelName)
        {
            PanelButton(panel, "RestartButton", 10, "btn_watch_ad").Clicked += timer.restartAfterAd;
            var note = Label(Widget(panel, "OnlineNote", new Vector2(0.5f), new Vector2(0, 210), new Vector2(640, 90)), 30, "");
            MenuWidgets.Localize(note, "OnlinePauseForfeit");
            // The note starts hidden even when the panel opens; the timer gets its object to
            // switch it on.
            note.SceneObject.SetActive(false);
            timer.OnlineNote = note.SceneObject;
        }
        PanelButton(panel, "HomeButton", -120, "btn_home").Clicked += timer.Home;
        // Gets no click handler here; BuildPause adds it when the quit question exists.
        PanelButton(panel, "QuitButton", -250, "btn_quit");
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the question that both pause panels share, and returns the component whose Open their
    /// quit buttons call.
    /// </summary>
    static K_QuitGamePanel BuildQuitPanel(SceneObject canvas)
    {
        var panel = Cover(canvas, QuitPanelName);
        Widget(panel, "Frame", new Vector2(0.5f), Vector2.Zero, new Vector2(760, 420)).AddComponent<Image>().Sprite = "quit_panel";
        // The component sits on an empty object beside the panel, not on the panel, so its object
        // stays active while the panel is hidden and Open can be called.
        var quitPanel = Widget(canvas, "QuitGame", new Vector2(0.5f), Vector2.Zero, Vector2.Zero).AddComponent<K_QuitGamePanel>();
        quitPanel.Panel = panel;
        quitPanel.Animator = Animated(panel, HudAnimators.Show);
        MenuWidgets.Localize(Label(Widget(panel, "Question", new Vector2(0.5f), new Vector2(0, 110), new Vector2(700, 100)), 56, "Leave the match?"), "LeaveTheMatch");
        var yes = PanelButton(panel, "YesButton", -70, "btn_yes");
        // Replaces the place PanelButton gave, since yes and no stand side by side, at -180 and
        // 180, and not in a column.
        yes.RectTransform.AnchoredPosition = new Vector2(-180, -80);
        var leave = yes.SceneObject.AddComponent<K_QuitGame>();
        // These flags are the same whichever pause panel led here, as there is one quit question
        // for both kinds of match.
        leave.SaveOnQuit = leave.gamePlay = leave.iscamp = true;
        yes.Clicked += leave.QuitGame;
        var no = PanelButton(panel, "NoButton", -70, "btn_no");
        no.RectTransform.AnchoredPosition = new Vector2(180, -80);
        no.Clicked += quitPanel.Close;
        panel.SetActive(false);
        return quitPanel;
    }

    /// <summary>A full-screen dim layer that takes every tap not meant for the panel on it.</summary>
    static SceneObject Cover(SceneObject canvas, string name)
    {
        // Matches the reference size of 1920 × 1080 and keeps its image open to touches, which is
        // what stops taps from reaching the widgets below.
        var cover = Widget(canvas, name, new Vector2(0.5f), Vector2.Zero, new Vector2(1920, 1080));
        cover.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        return cover;
    }

    /// <summary>
    /// Places a button at height y from the panel's middle and returns it without a handler; the
    /// caller binds Clicked.
    /// </summary>
    static Button PanelButton(SceneObject panel, string name, float y, string sprite)
    {
        var obj = Widget(panel, name, new Vector2(0.5f), new Vector2(0, y), PanelButtonSize);
        obj.AddComponent<Image>().Sprite = sprite;
        return obj.AddComponent<Button>();
    }

    static Animator Animated(SceneObject obj, AnimatorController controller)
    {
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        // Unscaled time keeps the animation running when the game's time is stopped, as the quit
        // question needs during a pause.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        return animator;
    }
}
