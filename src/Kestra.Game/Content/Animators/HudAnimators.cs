using Kestra.Game.Generic;

namespace Kestra.Game.Content.Animators;

/// <summary>
/// The match screen's small animators: panels that show on "Show", the stamina bar's flash, the decal pop-up, the
/// screen fade and the versus shot. Lengths and event times are designer data, kept here.
/// </summary>
internal static class HudAnimators
{
    public const float FlashLength = 0.4f, PopLength = 1.5f, AnnouncementLength = 2f;
    public const float FadeLength = 1f, GameOverLength = 2f, BossFinishLength = 3f, VersusLength = 5f;

    // The parameters, before the controllers that are built from them.
    public static readonly AnimatorTrigger Highlight = new("Highlight");
    public static readonly AnimatorTrigger GameOver = new("GameOver"), BossFinish = new("BossFinish");
    public static readonly AnimatorTrigger Animate = new("Animate");
    /// <summary>Which of the stand robots' two cheers plays.</summary>
    public static readonly AnimatorInt CheerAnimation = new("CheerAnimation");

    /// <summary>Hidden until "Show", then shown for good.</summary>
    public static readonly AnimatorController Show = BuildShow();

    /// <summary>Idle; "Show" plays the announcement once and returns.</summary>
    public static readonly AnimatorController Announcement = BuildOnce("Announcement", SharedParameters.Show, AnnouncementLength);

    /// <summary>Idle; "Highlight" flashes the bar red once.</summary>
    public static readonly AnimatorController Flash = BuildOnce("StaminaFlash", Highlight, FlashLength);

    /// <summary>"Idle" while nothing shows; "Show" pops the decal and returns to "Idle".</summary>
    public static readonly AnimatorController DecalPop = BuildOnce("DecalPop", SharedParameters.Show, PopLength);

    /// <summary>The full-screen fade with its start, end and boss-finish events.</summary>
    public static readonly AnimatorController Fade = BuildFade();

    /// <summary>The versus shot: "Animate" plays it once and calls <c>DestroyCanvas</c> at its end.</summary>
    public static readonly AnimatorController Versus = BuildVersus();

    static AnimatorController BuildShow()
    {
        var c = new AnimatorController("ShowPanel").Add(SharedParameters.Show);
        var layer = c.AddLayer("Base");
        layer.AddState("Hidden", 1, loop: true).AddTransition("Show").When(SharedParameters.Show);
        layer.AddState("Show", 0.5f, loop: true);
        return c;
    }

    /// <summary>Idle; the trigger plays the state named as it once and returns.</summary>
    static AnimatorController BuildOnce(string name, AnimatorTrigger trigger, float length)
    {
        var c = new AnimatorController(name).Add(trigger);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", 1, loop: true).AddTransition(trigger.Name).When(trigger);
        layer.AddState(trigger.Name, length).AddTransition("Idle").ExitAt(1);
        return c;
    }

    static AnimatorController BuildFade()
    {
        var c = new AnimatorController("ScreenFade").Add(SharedParameters.Fade).Add(GameOver).Add(BossFinish);
        var layer = c.AddLayer("Base");
        // The scene opens with a fade in from black: the match's first fade.
        layer.AddState("Open", FadeLength).AddEvent(0, "FadeStarted").AddEvent(1, "FadeComplete").AddTransition("Idle").ExitAt(1);
        layer.AddState("Idle", 1, loop: true);
        layer.AddState("Fade", FadeLength).AddEvent(0, "FadeStarted").AddEvent(1, "FadeComplete").AddTransition("Idle").ExitAt(1);
        layer.AddState("GameOver", GameOverLength, loop: true);
        layer.AddState("BossFinish", BossFinishLength).AddEvent(1, "OnBossFinish");
        layer.AddAnyStateTransition("Fade").When(SharedParameters.Fade);
        layer.AddAnyStateTransition("GameOver").When(GameOver);
        foreach (var from in new[] { "Open", "Idle", "Fade" })
            layer.States.First(s => s.Name == from).AddTransition("BossFinish").When(BossFinish);
        return c;
    }

    /// <summary>The stand robots' two cheers, switched by "CheerAnimation".</summary>
    public static readonly AnimatorController Spectator = BuildSpectator();

    static AnimatorController BuildSpectator()
    {
        var c = new AnimatorController("RobotSpectator").Add(CheerAnimation);
        var layer = c.AddLayer("Base");
        layer.AddState("Cheer0", 1.2f, loop: true).AddTransition("Cheer1").When(CheerAnimation, AnimatorConditionMode.Equals, 1);
        layer.AddState("Cheer1", 0.9f, loop: true).AddTransition("Cheer0").When(CheerAnimation, AnimatorConditionMode.Equals, 0);
        return c;
    }

    static AnimatorController BuildVersus()
    {
        var c = new AnimatorController("Versus").Add(Animate);
        var layer = c.AddLayer("Base");
        layer.AddState("Waiting", 1, loop: true).AddTransition("Animate").When(Animate);
        layer.AddState("Animate", VersusLength).AddEvent(1, "DestroyCanvas");
        return c;
    }

    public static IEnumerable<AnimatorController> All => [Show, Announcement, Flash, DecalPop, Fade, Versus, Spectator];
}
