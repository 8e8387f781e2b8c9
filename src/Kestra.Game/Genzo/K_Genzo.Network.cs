using Kestra.Game.Managers;
using Kestra.Game.Network.Entities;
using Kestra.Game.Network.States;

namespace Kestra.Game.Genzo;

/// <summary>The online keeper: the server owns it, publishes its meter, header roll and animator, and tells both players its decisions.</summary>
public partial class K_Genzo
{
    K_GenzoSerializer? _serializer;

    K_GenzoSerializer? Serializer => _serializer.Exists() ? _serializer : _serializer = GetComponent<K_GenzoSerializer>();

    /// <summary>The replicated animator parameters when this peer drives them (the server online); null offline.</summary>
    IGenzoAnimatorSync? SyncedAnimator => Serializer is { IsOwner: true, State: { } state } ? state.AnimatorSync : null;

    /// <summary>On a client the meter and the header roll are the server's.</summary>
    partial void ReadHate()
    {
        if (Serializer?.State is not { } state) return;
        GenzoValue = state.HateValue * 200;
        HeadShotGoal = state.HeadShotGoal;
    }

    /// <summary>The owner's step: the meter and the current header roll go out.</summary>
    internal void WriteReplicated(IGenzoState state)
    {
        state.HateValue = GenzoValue / 200;
        state.HeadShotGoal = HeadShotGoal;
    }

    partial void RaiseCalculateGoal(K_GameManager.GameInstance match, bool isGoal, Vector2 offset, int playerID, Vector3 destination)
        => _link.Network.Role.RaiseCalculateGoal(match, isGoal, offset, playerID, destination);

    partial void RaiseGenzoShootBall(K_GameManager.GameInstance match, Vector3 target) => _link.Network.Role.RaiseGenzoShootBall(match, target);
}
