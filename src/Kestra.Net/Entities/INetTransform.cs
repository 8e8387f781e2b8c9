using System.Numerics;
using Kestra.Engine;

namespace Kestra.Net;

/// <summary>A placed thing whose position and rotation an entity replicates (a scene object's transform).</summary>
public interface INetTransform
{
    Vector3 Position { get; set; }
    Quaternion Rotation { get; set; }

    /// <summary>As setting <see cref="Position"/> then <see cref="Rotation"/>; a body that can take both in one move
    /// (and tell its scene once) does so.</summary>
    void SetPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>The scene transform whose world pose <see cref="Position"/> and <see cref="Rotation"/> read, if they
    /// read one: while its <see cref="Transform.PoseStamp"/> holds, the body has not moved.</summary>
    Transform? Placement => null;
}
