using Kestra.Game.Managers;

namespace Kestra.Game.Network.Entities;

/// <summary>
/// The networked props of the keeper's attacks (the cutouts, the fire wall, the rockets): the server owns them on its
/// match's pitch; a client's copies stand where the server's do and go under the client's own pitch once it has one,
/// so the keeper finds them there.
/// </summary>
public class K_AttackPropSerializer : K_EntitySerializer
{
    bool _placed;

    protected override void Attached()
    {
        _placed = Entity is { IsOwner: true };
        if (!_placed) Wake();
    }

    protected override bool WaitsForFrames => base.WaitsForFrames || !_placed;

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
