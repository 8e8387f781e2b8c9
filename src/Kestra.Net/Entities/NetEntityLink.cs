using System.Numerics;
using Kestra.Engine;

namespace Kestra.Net;

/// <summary>Ties a scene object to its entity: the entity follows the object's transform, and destroying the
/// object detaches the entity.</summary>
public sealed class NetEntityLink : Component, INetTransform
{
    public NetEntity? Entity { get; private set; }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    public void SetPose(Vector3 position, Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);

    Transform? INetTransform.Placement => Transform;

    /// <summary>Attaches the object to the network: this peer owns it.</summary>
    public NetEntity Attach(NetEntities entities, ushort templateId)
    {
        if (Entity is not null) throw new InvalidOperationException($"{Name} is attached already");
        return Entity = entities.Attach(templateId, this);
    }

    /// <summary>Makes the object the body of a proxy that arrived.</summary>
    public void Bind(NetEntity entity)
    {
        if (Entity is not null) throw new InvalidOperationException($"{Name} is bound already");
        Entity = entity;
        entity.Body = this;
    }

    protected override void OnDestroyed()
    {
        Entity?.Detach();
        Entity = null;
    }
}
