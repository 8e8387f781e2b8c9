namespace Kestra.Game.Content.Animators;

/// <summary>
/// Parameters that screens drive on animators not built yet (the training screens' and the flick hint's circle): the
/// content gives those screens no animator, so the calls do nothing. A controller authored for one of them adds
/// these names.
/// </summary>
internal static class ScreenParameters
{
    public static readonly AnimatorTrigger Start = new("Start"), End = new("End");
    public static readonly AnimatorTrigger Fail = new("Fail"), Success = new("Success");
    /// <summary>The strength training's lift: up while held.</summary>
    public static readonly AnimatorBool IsUp = new("IsUp");
    /// <summary>The precision training's kick, on the player and on the ball.</summary>
    public static readonly AnimatorTrigger Shoot = new("Shoot");
    /// <summary>The flick hint's circle while the ball is charged.</summary>
    public static readonly AnimatorBool Charged = new("Charged");
}
