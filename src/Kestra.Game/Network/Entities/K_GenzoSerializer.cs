using Kestra.Game.Genzo;
using Kestra.Game.Network.States;

namespace Kestra.Game.Network.Entities;

/// <summary>The networked goalkeeper: placed on its match's pitch once its match is known; the server publishes its hate meter.</summary>
public sealed class K_GenzoSerializer : K_EntitySerializer<IGenzoState>
{
    K_Genzo? _genzo;

    protected override bool KeepsHeight => true;

    protected override Animator? SyncedAnimator => (_genzo ??= GetComponent<K_Genzo>())?.GenzoAnimation?.Animator;

    protected override void Attached()
    {
        _genzo ??= GetComponent<K_Genzo>();
        if (State is { } state) StayOnMatchPitch(state);
    }

    protected override void SimulateOwner()
    {
        if (State is { } state && _genzo is not null) _genzo.WriteReplicated(state);
    }
}
