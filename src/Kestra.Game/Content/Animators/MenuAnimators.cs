using Kestra.Game.GUI;
using Kestra.Game.Generic;
using Kestra.Game.Player;

namespace Kestra.Game.Content.Animators;

/// <summary>The menus' panel animations; their clips show or hide the panel's content as they play.</summary>
internal static class MenuAnimators
{
    const float ClipLength = 0.2f, ContentAt = 0.5f;

    // The parameters, before the controllers that are built from them.
    /// <summary>The splash art's one play (the name is the content's own).</summary>
    public static readonly AnimatorTrigger Play = new("Paly");
    /// <summary>The dressing booth's next look, -1 for none, played on "SwitchAnimation".</summary>
    public static readonly AnimatorInt NextAnimation = new("NextAnimation");
    public static readonly AnimatorTrigger SwitchAnimation = new("SwitchAnimation");

    /// <summary>A panel held open by its bool "IsShown".</summary>
    public static readonly AnimatorController PromptPanel = BuildPrompt();

    /// <summary>A panel shown at once and closed by the trigger "Hide".</summary>
    public static readonly AnimatorController HideablePanel = BuildHideable();

    /// <summary>The splash art plays once on its trigger, then idles.</summary>
    public static readonly AnimatorController Splash = BuildSplash();

    /// <summary>The model's showcase: one of four short looks, chosen by "NextAnimation", then back to idle.</summary>
    public static readonly AnimatorController DressingBooth = BuildDressingBooth();

    static AnimatorController BuildSplash()
    {
        var c = new AnimatorController("Splash").Add(Play);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", 1f, loop: true);
        layer.AddState("Play", 1.2f);
        layer.DefaultState = "Idle";
        layer.States[0].AddTransition("Play").When(Play);
        layer.States[1].AddTransition("Idle").ExitAt(1f);
        return c;
    }

    static AnimatorController BuildDressingBooth()
    {
        const int looks = 4;
        var c = new AnimatorController("DressingBooth").Add(NextAnimation, -1).Add(SwitchAnimation);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", 2f, loop: true);
        layer.DefaultState = "Idle";
        for (int i = 0; i < looks; i++)
        {
            var look = layer.AddState("Look" + i, 1.6f + 0.2f * i);
            look.AddEvent(0.95f, nameof(K_PlayerDressingBooth.LookAnimationComplete));
            idle.AddTransition("Look" + i).When(NextAnimation, AnimatorConditionMode.Equals, i);
            look.AddTransition("Idle").ExitAt(1f);
        }
        return c;
    }

    static AnimatorController BuildPrompt()
    {
        var c = new AnimatorController("PromptPanel").Add(SharedParameters.IsShown);
        var layer = c.AddLayer("Base");
        layer.AddState("Hidden", ClipLength, loop: true).AddEvent(ContentAt, nameof(MenuPanel.Hide)).AddTransition("Shown").When(SharedParameters.IsShown, true);
        layer.AddState("Shown", ClipLength, loop: true).AddEvent(ContentAt, nameof(MenuPanel.Show)).AddTransition("Hidden").When(SharedParameters.IsShown, false);
        layer.DefaultState = "Hidden";
        return c;
    }

    static AnimatorController BuildHideable()
    {
        var c = new AnimatorController("HideablePanel").Add(SharedParameters.Hide);
        var layer = c.AddLayer("Base");
        layer.AddState("Shown", ClipLength, loop: true).AddEvent(ContentAt, nameof(MenuPanel.Show)).AddTransition("Hidden").When(SharedParameters.Hide);
        layer.AddState("Hidden", ClipLength, loop: true).AddEvent(ContentAt, nameof(MenuPanel.Hide));
        layer.DefaultState = "Shown";
        return c;
    }
}
