using Kestra.Game.Campaign;
using Kestra.Game.Generic;

namespace Kestra.Game.Content.Animators;

/// <summary>
/// The campaign and challenge screens' animations: a portrait's reveal and defeat (whose clip bursts and then tells
/// the ladder it is done), the ladder's scroll to each position, the screen's fade-in and the panels. Clip lengths
/// and event times are designer data.
/// </summary>
internal static class CampaignAnimators
{
    public const float RevealLength = 0.8f, DefeatLength = 1.2f, PoofAt = 0.4f, DefeatDoneAt = 0.95f;
    public const float ScrollLength = 0.6f, FadeLength = 0.5f, PanelLength = 0.3f;

    // The parameters, before the controllers that are built from them.
    public static readonly AnimatorTrigger Reveal = new("Reveal"), InstantReveal = new("InstantReveal");
    public static readonly AnimatorTrigger Defeat = new("Defeat"), InstantDefeat = new("InstantDefeat");
    /// <summary>The ladder position that "Move" slides to.</summary>
    public static readonly AnimatorInt Position = new("Position");
    public static readonly AnimatorTrigger Move = new("Move");
    /// <summary>Which of the opponent's close-up poses plays.</summary>
    public static readonly AnimatorInt AnimationIndex = new("AnimationIndex");

    public static readonly AnimatorController Portrait = BuildPortrait();
    public static readonly AnimatorController Scroll = BuildScroll();
    public static readonly AnimatorController Fade = BuildFade();
    public static readonly AnimatorController ShowPanel = BuildShowPanel();
    public static readonly AnimatorController ShownPanel = BuildShownPanel();
    public static readonly AnimatorController CloseUp = BuildCloseUp();
    public static readonly AnimatorController Poses = BuildPoses();

    static AnimatorController BuildPortrait()
    {
        var c = new AnimatorController("CampaignPortrait")
            .Add(Reveal).Add(InstantReveal).Add(Defeat).Add(InstantDefeat);
        var layer = c.AddLayer("Base");
        layer.AddState("Hidden", 1, loop: true);
        layer.AddState("Revealing", RevealLength).AddTransition("Revealed").ExitAt(1);
        layer.AddState("Revealed", 1, loop: true);
        layer.AddState("Defeating", DefeatLength).AddEvent(PoofAt, "Poof").AddEvent(DefeatDoneAt, "DefeatDone").AddTransition("Defeated").ExitAt(1);
        layer.AddState("Defeated", 1, loop: true);
        layer.DefaultState = "Hidden";
        layer.AddAnyStateTransition("Revealing").When(Reveal);
        layer.AddAnyStateTransition("Revealed").When(InstantReveal);
        layer.AddAnyStateTransition("Defeating").When(Defeat);
        layer.AddAnyStateTransition("Defeated").When(InstantDefeat);
        return c;
    }

    /// <summary>One resting state per ladder position; "Move" slides to the one "Position" names.</summary>
    static AnimatorController BuildScroll()
    {
        var c = new AnimatorController("CampaignScroll").Add(Position).Add(Move);
        var layer = c.AddLayer("Base");
        for (int p = 0; p <= CampaignLadder.SlotCount; p++)
        {
            layer.AddState("Position" + p, ScrollLength);
            layer.AddAnyStateTransition("Position" + p).When(Move).When(Position, AnimatorConditionMode.Equals, p);
        }
        layer.DefaultState = "Position0";
        return c;
    }

    static AnimatorController BuildFade()
    {
        var c = new AnimatorController("BlackFade").Add(SharedParameters.Fade);
        var layer = c.AddLayer("Base");
        layer.AddState("Black", 1, loop: true).AddTransition("FadeIn").When(SharedParameters.Fade);
        layer.AddState("FadeIn", FadeLength).AddTransition("Clear").ExitAt(1);
        layer.AddState("Clear", 1, loop: true);
        layer.DefaultState = "Black";
        return c;
    }

    /// <summary>A panel that pops in on "Show".</summary>
    static AnimatorController BuildShowPanel()
    {
        var c = new AnimatorController("ShowPanel").Add(SharedParameters.Show);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", 1, loop: true);
        layer.AddState("Show", PanelLength).AddTransition("Shown").ExitAt(1);
        layer.AddState("Shown", 1, loop: true);
        layer.DefaultState = "Idle";
        layer.AddAnyStateTransition("Show").When(SharedParameters.Show);
        return c;
    }

    /// <summary>A panel held open by its bool "IsShown".</summary>
    static AnimatorController BuildShownPanel()
    {
        var c = new AnimatorController("ShownPanel").Add(SharedParameters.IsShown);
        var layer = c.AddLayer("Base");
        layer.AddState("Hidden", 1, loop: true).AddTransition("Shown").When(SharedParameters.IsShown, true);
        layer.AddState("Shown", PanelLength, loop: true).AddTransition("Hidden").When(SharedParameters.IsShown, false);
        layer.DefaultState = "Hidden";
        return c;
    }

    /// <summary>The camera's move to the opponent's close-up before a campaign match, on "Show".</summary>
    static AnimatorController BuildCloseUp()
    {
        var c = new AnimatorController("CloseUpCamera").Add(SharedParameters.Show);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", 1, loop: true).AddTransition("Show").When(SharedParameters.Show);
        layer.AddState("Show", K_StartCampaignMatch.CloseUpSeconds).AddTransition("Close").ExitAt(1);
        layer.AddState("Close", 1, loop: true);
        layer.DefaultState = "Idle";
        return c;
    }

    /// <summary>The opponent's nine close-up poses, chosen by "AnimationIndex".</summary>
    static AnimatorController BuildPoses()
    {
        var c = new AnimatorController("CloseUpPoses").Add(AnimationIndex);
        var layer = c.AddLayer("Base");
        for (int i = 0; i < 9; i++)
        {
            layer.AddState("Pose" + i, 1.5f, loop: true);
            layer.AddAnyStateTransition("Pose" + i).When(AnimationIndex, AnimatorConditionMode.Equals, i);
        }
        layer.DefaultState = "Pose0";
        return c;
    }
}
