using Kestra.Game.Content.Animators;

namespace Kestra.Game.Genzo;

/// <summary>The keeper's one-frame animator requests, applied where the match has authority.</summary>
public partial class K_Genzo
{
    // Most frames ask for nothing: the requests are read before the role, which online is a walk to the session.
    protected override void OnLateFrame()
    {
        if (Requested && _link.HasAuthority) HandleAnimator();
    }

    bool Requested => _shotTrigger || _switchBallTrigger || _rageTrigger;

    /// <summary>Applies the one-frame animator requests: throw, held-ball change, rage.</summary>
    public void HandleAnimator()
    {
        // The animator and its replicated parameters are looked up only for a request.
        if (!Requested) return;
        var animator = GenzoAnimation?.Animator;
        // Online the server's requests go through the replicated parameters, which every peer plays.
        var sync = SyncedAnimator;
        if (_shotTrigger)
        {
            _shotTrigger = false;
            if (sync is not null) sync.ThrowBall();
            else animator?.SetTrigger(PitchKeeperAnimator.ThrowBall);
        }
        if (_switchBallTrigger)
        {
            _switchBallTrigger = false;
            bool held = GenzoBall is { Visible: true };
            if (sync is not null) sync.HasBall = held;
            else animator?.SetBool(PitchKeeperAnimator.HasBall, held);
        }
        if (_rageTrigger)
        {
            _rageTrigger = false;
            int index = GameRandom.Shared.Range(0, 2);
            if (sync is not null)
            {
                sync.RageIndex = index;
                sync.Rage();
            }
            else
            {
                animator?.SetInteger(PitchKeeperAnimator.RageIndex, index);
                animator?.SetTrigger(PitchKeeperAnimator.Rage);
            }
        }
    }
}
