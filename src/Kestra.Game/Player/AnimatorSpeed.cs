namespace Kestra.Game.Player;

/// <summary>
/// The playback speed written only when it changes: any write wakes a resting animator, and the players set theirs
/// every frame. A bit-identical value is the same speed, so skipping it changes nothing but the wake.
/// </summary>
static class AnimatorSpeed
{
    public static void SetSpeed(this Animator? animator, float speed)
    {
        if (animator is null || BitConverter.SingleToInt32Bits(animator.Speed) == BitConverter.SingleToInt32Bits(speed)) return;
        animator.Speed = speed;
    }
}
