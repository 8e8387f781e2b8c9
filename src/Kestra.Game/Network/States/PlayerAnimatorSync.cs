using Kestra.Net;
using static Kestra.Net.NetAnimatorParameterKind;

namespace Kestra.Game.Network.States;

/// <summary>The player's animator parameters, in the animator's order.</summary>
public sealed class PlayerAnimatorSync(NetState state, int groupBit) : NetAnimatorSync(state, groupBit, Parameters), IPlayerAnimatorSync
{
    static readonly NetAnimatorParameter[] Parameters =
    [
        new("Speed", Float), new("Shoot", Trigger), new("Stagger", Trigger), new("Slide", Trigger), new("Jump", Trigger),
        new("JumpKick", Trigger), new("TakeBall", Trigger), new("KickVariation", Integer), new("Landmine", Trigger),
        new("Knockback", Trigger), new("Zap", Trigger),
    ];

    public float Speed { get => GetFloat(0); set => SetFloat(0, value); }
    public int KickVariation { get => GetInteger(7); set => SetInteger(7, value); }
    public void Shoot() => Fire(1);
    public void Stagger() => Fire(2);
    public void Slide() => Fire(3);
    public void Jump() => Fire(4);
    public void JumpKick() => Fire(5);
    public void TakeBall() => Fire(6);
    public void Landmine() => Fire(8);
    public void Knockback() => Fire(9);
    public void Zap() => Fire(10);
}
