using Kestra.Net;

namespace Kestra.Game.Network.States;

/// <summary>A received update of a state with a transform group: the position and rotation it carried.</summary>
public abstract class TransformFrame<TFrame> : NetStateFrame<TFrame> where TFrame : TransformFrame<TFrame>, new()
{
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;

    protected void CopyTransform(TFrame other)
    {
        Position = other.Position;
        Rotation = other.Rotation;
    }
}
