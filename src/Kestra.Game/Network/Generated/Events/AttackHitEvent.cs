/*
 * Reports a hit from a client to the server as two ids. Delivery is unreliable, so a report may be
 * lost.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player was hit by an attack.</summary>
public sealed class AttackHitEvent : NetEvent, IAttackHitEvent
{
    public const ushort EventId = 38;

    public AttackHitEvent() : base(EventId, NetEventRoute.ClientToServer, NetDelivery.Unreliable) { }

    public ushort GameID { get; set; }
    public ushort PlayerID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(GameID);
        stream.WriteUInt16(PlayerID);
    }

    /// <summary>
    /// Must keep Pack's order: both ids have the same type, so a swap would exchange them without
    /// an error.
    /// </summary>
    public override void Read(BitReader stream, NetConnection? connection)
    {
        GameID = stream.ReadUInt16();
        PlayerID = stream.ReadUInt16();
    }

    public override void Free()
    {
        GameID = 0;
        PlayerID = 0;
    }
}
