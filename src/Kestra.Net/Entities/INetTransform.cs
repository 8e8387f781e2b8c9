using System.Numerics;

namespace Kestra.Net;

/// <summary>A placed thing whose position and rotation an entity replicates (a scene object's transform).</summary>
public interface INetTransform
{
    Vector3 Position { get; set; }
    Quaternion Rotation { get; set; }
}
