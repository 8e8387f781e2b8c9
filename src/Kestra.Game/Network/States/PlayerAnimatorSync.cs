/*
 * Gives the player's animator parameters typed access on top of the general animator sync. Speed
 * and KickVariation are values, read and set by their index in Parameters; the other nine are
 * fired by name through Fire. PlayerState creates the object and packs it as its second group.
 */
using Kestra.Net;
using P = Kestra.Game.Content.Animators.PlayerAnimatorParameters;

namespace Kestra.Game.Network.States;

/// <summary>The player's animator parameters, in the order they travel.</summary>
public sealed class PlayerAnimatorSync(NetState state, int groupBit) : NetAnimatorSync(state, groupBit, Parameters), IPlayerAnimatorSync
{
    static readonly NetAnimatorParameter[] Parameters =
    [
        new(P.Speed), new(P.Shoot), new(P.Stagger), new(P.Slide), new(P.Jump),
        new(P.JumpKick), new(P.TakeBall), new(P.KickVariation), new(P.Landmine),
        new(P.Knockback), new(P.Zap),
    ];

    /// <summary>
    /// These must stay below Parameters: static initialisers run in textual order, so placed above
    /// it IndexOf would be handed a null array.
    /// </summary>
    static readonly int SpeedAt = IndexOf(Parameters, P.Speed), KickVariationAt = IndexOf(Parameters, P.KickVariation);

    public float Speed { get => GetFloat(SpeedAt); set => SetFloat(SpeedAt, value); }
    public int KickVariation { get => GetInteger(KickVariationAt); set => SetInteger(KickVariationAt, value); }
    public void Shoot() => Fire(P.Shoot);
    public void Stagger() => Fire(P.Stagger);
    public void Slide() => Fire(P.Slide);
    public void Jump() => Fire(P.Jump);
    public void JumpKick() => Fire(P.JumpKick);
    public void TakeBall() => Fire(P.TakeBall);
    public void Landmine() => Fire(P.Landmine);
    public void Knockback() => Fire(P.Knockback);
    public void Zap() => Fire(P.Zap);
}
