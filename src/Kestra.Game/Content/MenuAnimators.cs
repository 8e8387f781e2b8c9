using Kestra.Game.GUI;
using Kestra.Game.Generic;

namespace Kestra.Game.Content;

/// <summary>The menus' panel animations; their clips show or hide the panel's content as they play.</summary>
internal static class MenuAnimators
{
    const float ClipLength = 0.2f, ContentAt = 0.5f;

    /// <summary>A panel held open by its bool "IsShown".</summary>
    public static readonly AnimatorController PromptPanel = BuildPrompt();

    /// <summary>A panel shown at once and closed by the trigger "Hide".</summary>
    public static readonly AnimatorController HideablePanel = BuildHideable();

    static AnimatorController BuildPrompt()
    {
        var c = new AnimatorController("PromptPanel").AddBool("IsShown");
        var layer = c.AddLayer("Base");
        layer.AddState("Hidden", ClipLength, loop: true).AddEvent(ContentAt, nameof(MenuPanel.Hide)).AddTransition("Shown").When("IsShown", AnimatorConditionMode.If);
        layer.AddState("Shown", ClipLength, loop: true).AddEvent(ContentAt, nameof(MenuPanel.Show)).AddTransition("Hidden").When("IsShown", AnimatorConditionMode.IfNot);
        layer.DefaultState = "Hidden";
        return c;
    }

    static AnimatorController BuildHideable()
    {
        var c = new AnimatorController("HideablePanel").AddTrigger("Hide");
        var layer = c.AddLayer("Base");
        layer.AddState("Shown", ClipLength, loop: true).AddEvent(ContentAt, nameof(MenuPanel.Show)).AddTransition("Hidden").When("Hide", AnimatorConditionMode.If);
        layer.AddState("Hidden", ClipLength, loop: true).AddEvent(ContentAt, nameof(MenuPanel.Hide));
        layer.DefaultState = "Shown";
        return c;
    }
}
