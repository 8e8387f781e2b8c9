/*
 * Reports a header from a client to the server, naming the match and the player. Delivery is
 * reliable, unlike that of AttackHitEvent.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player heads the ball.</summary>
public sealed class HeadShotEvent : NetEvent, IHeadShotEvent
{
    /// <summary>
    /// The handler returns this same constant as its eventId, so the number is kept in one place.
    /// </summary>
    public const ushort EventId = 29;

    public HeadShotEvent() : base(EventId, NetEventRoute.ClientToServer, NetDelivery.Reliable) { }

    public ushort GameID { get; set; }
    public ushort PlayerID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(GameID);
        stream.WriteUInt16(PlayerID);
    }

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
