/*
 * Keeps TargetPosition on the player each frame until a lock freezes it, then feeds it to the
 * hands in the animator's IK pass. K_EyeShooter reads the same field for its lasers, so a lock
 * fixes their aim too.
 */
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;

namespace Kestra.Game.Boss;

/// <summary>
/// Where the boss aims: the player's position, unless a punch has fixed it. Its head follows the player and its
/// hands reach for the target by the weights the boss's moves give them.
/// </summary>
public sealed class K_GenzoBossTargeting : Component
{
    public bool TargetLocked;
    public Vector3 TargetPosition;
    public K_GenzoBoss? GenzoBoss;
    public float RightHandWeight, LeftHandWeight;

    Transform? _playerTransform;

    protected override void OnCreate() => GenzoBoss ??= GetComponentInParent<K_GenzoBoss>();

    protected override void OnStart() => _playerTransform = FindPlayer();

    Transform? FindPlayer() => Grid.GameManager.GetMyInstance(SceneObject)?.Players[0] is { } p && p.Exists() ? p.Transform : null;

    /// <summary>
    /// The cached transform is looked up again once it is no longer alive; while no player exists,
    /// each read repeats the search and yields null.
    /// </summary>
    Transform? Player => _playerTransform.IsAlive() ? _playerTransform : _playerTransform = FindPlayer();

    protected override void OnFrame()
    {
        // With no player the last position stays as the target.
        if (!TargetLocked && Player is { } player) TargetPosition = player.Position;
    }

    public void LockTarget() => TargetLocked = true;

    public void UnlockTarget() => TargetLocked = false;

    public void LockSpecificTarget(Vector3 point)
    {
        TargetPosition = point;
        TargetLocked = true;
    }

    protected override void OnAnimatorIK(int layer)
    {
        if (GenzoBoss?.BossAnimator is not { } animator) return;
        var player = Player;
        // The gaze uses the live player position even under a lock, and is switched off during the
        // Damage state so that animation keeps control of the head.
        if (player is null || animator.GetCurrentState(0).IsName("Damage")) animator.SetLookAtWeight(0);
        else
        {
            animator.SetLookAtWeight(1);
            animator.SetLookAtPosition(player.Position);
        }
        animator.SetIKPosition(IKGoal.RightHand, TargetPosition);
        animator.SetIKPositionWeight(IKGoal.RightHand, RightHandWeight);
        animator.SetIKPosition(IKGoal.LeftHand, TargetPosition);
        animator.SetIKPositionWeight(IKGoal.LeftHand, LeftHandWeight);
    }
}
