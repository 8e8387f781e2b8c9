/*
 * Sends clients the target point of the keeper's throw and its match, reliably. Free resets the
 * point to the origin and the id to zero.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>The keeper throws the ball out to a point of the pitch plane (x, z).</summary>
public sealed class GenzoShootBall : NetEvent, IGenzoShootBall
{
    public const ushort EventId = 28;

    public GenzoShootBall() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

    /// <summary>
    /// Two components suffice for a point on the pitch plane: its Y holds the world's z, not a
    /// height.
    /// </summary>
    public Vector2 Position { get; set; }
    public ushort GameID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteFiniteVector2(Position);
        stream.WriteUInt16(GameID);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        Position = stream.ReadFiniteVector2();
        GameID = stream.ReadUInt16();
    }

    public override void Free()
    {
        Position = Vector2.Zero;
        GameID = 0;
    }
}
