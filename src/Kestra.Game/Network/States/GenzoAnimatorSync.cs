using Kestra.Net;
using static Kestra.Net.NetAnimatorParameterKind;

namespace Kestra.Game.Network.States;

/// <summary>The goalkeeper's animator parameters, in the animator's order; "HasBall" starts true.</summary>
public sealed class GenzoAnimatorSync(NetState state, int groupBit) : NetAnimatorSync(state, groupBit, Parameters), IGenzoAnimatorSync
{
    static readonly NetAnimatorParameter[] Parameters =
    [
        new("Speed", Float), new("SaveUp", Trigger), new("SaveDown", Trigger), new("SideLeft", Trigger),
        new("SideRight", Trigger), new("ThrowBall", Trigger), new("HasBall", Bool, 1), new("Rage", Trigger),
        new("RageIndex", Integer), new("GroundLeft", Trigger), new("GroundRight", Trigger),
    ];

    public float Speed { get => GetFloat(0); set => SetFloat(0, value); }
    public bool HasBall { get => GetBool(6); set => SetBool(6, value); }
    public int RageIndex { get => GetInteger(8); set => SetInteger(8, value); }
    public void SaveUp() => Fire(1);
    public void SaveDown() => Fire(2);
    public void SideLeft() => Fire(3);
    public void SideRight() => Fire(4);
    public void ThrowBall() => Fire(5);
    public void Rage() => Fire(7);
    public void GroundLeft() => Fire(9);
    public void GroundRight() => Fire(10);
}
