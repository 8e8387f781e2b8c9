/*
 * Gives the goalkeeper's animator parameters typed access over NetAnimatorSync: the valued ones
 * are read and set by their index in one static table, and the triggers are fired by parameter.
 */
using Kestra.Net;
using P = Kestra.Game.Content.Animators.PitchKeeperAnimator;

namespace Kestra.Game.Network.States;

/// <summary>The goalkeeper's animator parameters, in the order they travel; "HasBall" starts true.</summary>
public sealed class GenzoAnimatorSync(NetState state, int groupBit) : NetAnimatorSync(state, groupBit, Parameters), IGenzoAnimatorSync
{
    /// <summary>
    /// The order is the wire order, so peers must agree on it; moving an entry changes the format.
    /// </summary>
    static readonly NetAnimatorParameter[] Parameters =
    [
        new(P.Speed), new(P.SaveUp), new(P.SaveDown), new(P.SideLeft),
        new(P.SideRight), new(P.ThrowBall), new(P.HasBall, 1), new(P.Rage),
        new(P.RageIndex), new(P.GroundLeft), new(P.GroundRight),
    ];

    /// <summary>
    /// Static initializers run from top to bottom, so this must stay below Parameters, which would
    /// otherwise still be null here.
    /// </summary>
    static readonly int SpeedAt = IndexOf(Parameters, P.Speed), HasBallAt = IndexOf(Parameters, P.HasBall), RageIndexAt = IndexOf(Parameters, P.RageIndex);

    public float Speed { get => GetFloat(SpeedAt); set => SetFloat(SpeedAt, value); }
    public bool HasBall { get => GetBool(HasBallAt); set => SetBool(HasBallAt, value); }
    public int RageIndex { get => GetInteger(RageIndexAt); set => SetInteger(RageIndexAt, value); }
    public void SaveUp() => Fire(P.SaveUp);
    public void SaveDown() => Fire(P.SaveDown);
    public void SideLeft() => Fire(P.SideLeft);
    public void SideRight() => Fire(P.SideRight);
    public void ThrowBall() => Fire(P.ThrowBall);
    public void Rage() => Fire(P.Rage);
    public void GroundLeft() => Fire(P.GroundLeft);
    public void GroundRight() => Fire(P.GroundRight);
}
