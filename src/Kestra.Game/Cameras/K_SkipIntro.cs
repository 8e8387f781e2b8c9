namespace Kestra.Game.Cameras;

/// <summary>The skip overlay over the boss fight's film; its animation ends the film.</summary>
public sealed class K_SkipIntro : Component
{
    public Animator? SkipAnimator;
    public K_BossIntroCamera? IntroCamera;

    /// <summary>Animation event of the overlay.</summary>
    public void OnSkip()
    {
        if (IntroCamera is null) { Log.Error("The intro skip has no film to end."); return; }
        IntroCamera.InstantFinish();
    }
}
