namespace Kestra.Game.Content.Animators;

/// <summary>
/// Parameters that several controllers define under one name, so that one component can drive any of them: panels
/// that show on "Show", hide on "Hide" or are held open by "IsShown", and the fades from black.
/// </summary>
internal static class SharedParameters
{
    public static readonly AnimatorTrigger Show = new("Show"), Hide = new("Hide");
    public static readonly AnimatorBool IsShown = new("IsShown");
    public static readonly AnimatorTrigger Fade = new("Fade");
}
