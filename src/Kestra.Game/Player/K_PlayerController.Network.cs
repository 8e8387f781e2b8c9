using Kestra.Game.Generic;
using Kestra.Game.Network.Entities;
using Kestra.Game.Network.States;

namespace Kestra.Game.Player;

/// <summary>The online player: its replicated state carries ownership, stamina, stats, looks and animator parameters.</summary>
public partial class K_PlayerController
{
    K_PlayerSerializer? _serializer;

    /// <summary>The player's entity glue; only online players have one.</summary>
    internal K_PlayerSerializer? Serializer => _serializer.Exists() ? _serializer : _serializer = GetComponent<K_PlayerSerializer>();

    IPlayerState? ReplicatedState => Serializer?.State;

    /// <summary>The replicated state when this peer may write it.</summary>
    IPlayerState? OwnState => Serializer is { IsOwner: true } s ? s.State : null;

    partial void IsOwnedOnline(ref bool owned) => owned = _link.Network.Role.Owns(Serializer);

    partial void ReadReplicatedStamina()
    {
        if (ReplicatedState is { } state) Stamina = state.Stamina * 100;
    }

    partial void WriteReplicatedStamina()
    {
        if (OwnState is { } state) state.Stamina = Stamina / 100;
    }

    /// <summary>Each owner's profile stats, as its client wrote them when both players joined.</summary>
    partial void TakeReplicatedStats()
    {
        if (ReplicatedState is not { } state) return;
        KickStrength = 100 * state.Strength;
        Precision = 100 * state.Precision;
        StaminaStat = 100 * state.StaminaStat;
        if (PlayerMovement is not null) PlayerMovement.PlayerSpeed = 100 * state.Speed;
    }

    /// <summary>A trigger fired on the owner reaches every peer's animator; elsewhere it has no effect.</summary>
    partial void SetSyncedTrigger(AnimatorTrigger trigger)
    {
        if (OwnState?.AnimatorSync is not { } sync) return;
        if (!sync.Fire(trigger)) Log.Error($"The player's animator has no synced trigger \"{trigger.Name}\".");
    }

    partial void SetSyncedInt(AnimatorInt parameter, int value)
    {
        if (OwnState?.AnimatorSync is not { } sync) return;
        if (!sync.Set(parameter, value)) Log.Error($"The player's animator has no synced integer \"{parameter.Name}\".");
    }

    partial void SetReplicatedAnimationSpeed(float speed)
    {
        if (OwnState is not { } state) return;
        state.AnimationSpeed = speed;
        if (_animator is not null) _animator.Speed = speed;
    }

    /// <summary>The owner's header angle for this jump, drawn in [0, 180].</summary>
    partial void DrawHeadShotAngle()
    {
        if (OwnState is { } state) state.HeadShotAngle = GameRandom.Shared.Range(0f, 180f);
    }

    /// <summary>The replicated header angle of the current jump.</summary>
    internal float HeadShotAngle => ReplicatedState?.HeadShotAngle ?? 0;

    partial void RaiseAttackHit()
    {
        if (Match is { } match) _link.Network.Role.RaiseAttackHit(match, PlayerID);
    }

    partial void RaiseDecalEvent(string decalName)
    {
        if (Match is { } match) _link.Network.Role.RaiseDecal(match, PlayerID, decalName);
    }

    /// <summary>Online humans wear what their owner's profile says, as the replicated state carries it.</summary>
    partial void ApplyReplicatedLook(bool withProps)
    {
        if (ReplicatedState is not { } state) return;
        Dress(state.Shirt, state.Skin, state.Shorts, state.Socks, state.Shoes);
        DressHair(state.Haircut, GameUtils.HexToRGB(state.HairColor));
        if (withProps) WearProps(state.Prop1, state.Prop2);
    }
}
