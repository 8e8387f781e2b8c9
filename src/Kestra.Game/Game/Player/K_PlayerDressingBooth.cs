namespace Kestra.Game;

/// <summary>The stats-screen model's showcase: a few random animations on request.</summary>
public class K_PlayerDressingBooth : Component
{
    public int AnimationCount = 4;
    public int AnimationsPerShow = 2;
    public Animator? Animator;

    public void AttemptToShowOff() { }
    public void LookAnimationComplete() { }
}
