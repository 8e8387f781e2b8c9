using Kestra.Game.Network.Entities;
using Kestra.Game.Network.States;

namespace Kestra.Game.Player;

/// <summary>Online the owner drives the run and the playback speed through the replicated state; copies play them back.</summary>
public partial class K_PlayerMovement
{
    K_PlayerSerializer? _serializer;

    K_PlayerSerializer? Serializer => _serializer.Exists() ? _serializer : _serializer = GetComponent<K_PlayerSerializer>();

    IPlayerState? ReplicatedState => Serializer?.State;

    IPlayerState? OwnState => Serializer is { IsOwner: true } s ? s.State : null;

    partial void SetSyncedSpeed(float value)
    {
        if (OwnState?.AnimatorSync is { } sync) sync.Speed = value;
    }

    partial void ReadSyncedSpeed(ref float value) => ReadSyncedSpeed(ReplicatedState, ref value);

    static void ReadSyncedSpeed(IPlayerState? state, ref float value)
    {
        if (state?.AnimatorSync is { } sync) value = sync.Speed;
    }

    partial void SetReplicatedAnimationSpeed(float speed)
    {
        if (OwnState is not { } state) return;
        state.AnimationSpeed = speed;
        if (Animator is not null) Animator.Speed = speed;
    }

    /// <summary>A copy runs as its owner does: moving by the synced run parameter, at the replicated (smoothed) playback speed.</summary>
    void FollowReplicated()
    {
        if (_link.Network.OfflineMode || ReplicatedState is not { } state) return;
        // The run parameter read from the state at hand, as an online read of it would find it.
        float speed = 0;
        ReadSyncedSpeed(state, ref speed);
        IsMoving = speed > 0.1f;
        if (Animator is not null) Animator.Speed = state.AnimationSpeed;
    }
}
