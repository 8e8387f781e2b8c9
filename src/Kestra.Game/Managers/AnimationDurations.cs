namespace Kestra.Game.Managers;

public static class AnimationDurations
{
    /// <summary>Length of the keeper's upward save, which times its reach for the ball.</summary>
    public const float SaveUp = 0.4f;
}
