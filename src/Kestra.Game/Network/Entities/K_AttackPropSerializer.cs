using Kestra.Game.Managers;
using Kestra.Game.Network.States;

namespace Kestra.Game.Network.Entities;

/// <summary>
/// The networked props of the keeper's attacks (the cutouts, the fire wall, the rockets): the server owns them on its
/// match's pitch; a client's copies stand where the server's do and go under the client's own pitch once it has one,
/// so the keeper finds them there.
/// </summary>
public class K_AttackPropSerializer : K_EntitySerializer
{
    bool _placed;

    protected override void Attached() => _placed = Entity is { IsOwner: true };

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_placed) return;
        if (Grid.GameManager.CurrentInstance.PlayingField is { } pitch && pitch.Exists())
        {
            Transform.SetParent(pitch.Transform);
            _placed = true;
        }
    }
}

/// <summary>A rocket's entity: the server publishes whether it flies, and a client's copy follows.</summary>
public sealed class K_RocketSerializer : K_AttackPropSerializer
{
    IRocketState? State => Entity?.State as IRocketState;

    /// <summary>Server: the rocket's flag for the clients.</summary>
    public void Publish(bool active)
    {
        if (Entity is { IsOwner: true } && State is { } state) state.IsActive = active;
    }

    /// <summary>Client: whether the server's rocket flies; null when there is no state yet.</summary>
    public bool? ServerActive => Entity is { IsOwner: false } && State is { } state ? state.IsActive : null;
}
