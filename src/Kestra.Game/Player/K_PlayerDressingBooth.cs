/*
 * Plays a short run of random animations, one run at a time. AttemptToShowOff starts a run and
 * picks the first clip; each clip's end event must then call LookAnimationComplete, which picks
 * the next or ends the run. Until that last call, new requests are ignored.
 */
using Kestra.Game.Content.Animators;

namespace Kestra.Game.Player;

/// <summary>The stats-screen model's showcase: a few random animations on request.</summary>
public class K_PlayerDressingBooth : Component
{
    /// <summary>
    /// Seconds, counted down each frame and not refilled, so it delays only the first show.
    /// </summary>
    float _startCooldown = 1;
    int _animationsLeft;
    bool _playing;
    int _currentAnimation;

    public int AnimationCount = 4;
    public int AnimationsPerShow = 2;
    public Animator? Animator;

    public bool IsPlaying => _playing;

    protected override void OnFrame() => _startCooldown -= Time.Delta;

    public void AttemptToShowOff()
    {
        if (_playing || _startCooldown > 0) return;
        _playing = true;
        _animationsLeft = AnimationsPerShow;
        _currentAnimation = GameRandom.Shared.Range(0, AnimationCount);
        Animator?.SetInteger(MenuAnimators.NextAnimation, _currentAnimation);
        Animator?.SetTrigger(MenuAnimators.SwitchAnimation);
    }

    /// <summary>Animation event at the end of each showcase clip.</summary>
    public void LookAnimationComplete()
    {
        Log.Info("LookAnimationComplete");
        // With AnimationsPerShow at 2, the first call leaves 1 and switches clips; the second
        // reaches 0 and ends the run.
        if (--_animationsLeft <= 0)
        {
            _playing = false;
            Animator?.SetInteger(MenuAnimators.NextAnimation, -1);
            return;
        }
        // With a single animation there is nothing else to show.
        if (AnimationCount > 1)
        {
            int next;
            // Redraws until the index differs, so no clip follows itself.
            do next = GameRandom.Shared.Range(0, AnimationCount); while (next == _currentAnimation);
            _currentAnimation = next;
        }
        Animator?.SetInteger(MenuAnimators.NextAnimation, _currentAnimation);
        Animator?.SetTrigger(MenuAnimators.SwitchAnimation);
    }
}
