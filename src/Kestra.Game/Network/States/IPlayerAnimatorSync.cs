namespace Kestra.Game.Network.States;

/// <summary>The player's animator parameters, set by its owner and played on every peer.</summary>
public interface IPlayerAnimatorSync
{
    float Speed { get; set; }
    int KickVariation { set; }
    void Shoot();
    void Stagger();
    void Slide();
    void Jump();
    void JumpKick();
    void TakeBall();
    void Landmine();
    void Knockback();
    void Zap();

    /// <summary>Fires any trigger the sync carries; false when it carries no such trigger.</summary>
    bool Fire(AnimatorTrigger trigger);

    /// <summary>Sets any integer the sync carries; false when it carries no such integer.</summary>
    bool Set(AnimatorInt parameter, int value);
}
