using Kestra.Game.Network.Entities;

namespace Kestra.Game.Ball;

public partial class K_BallClientMesh
{
    /// <summary>Online the mesh leans from the local ball towards where the server has it, as the weight falls to 0.</summary>
    partial void BlendWithServer(K_BallRigidbody ball, ref Vector3 target)
    {
        if (_link.Network.OfflineMode || ball.GetComponent<K_BallSerializer>()?.ServerPosition is not { } server) return;
        target = server + (target - server) * Mathx.Clamp01(_serverLocalWeight);
    }
}
