/*
 * Has the same two ids as AttackHitEvent but goes the other way: that one is a client's report,
 * this is the server's answer.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>The server confirms a hit: the player drops the ball.</summary>
public sealed class ConfirmHitEvent : NetEvent, IConfirmHitEvent
{
    public const ushort EventId = 39;

    /// <summary>
    /// Reliable, unlike the report, and sent to everyone, with raising marked as the server's part.
    /// </summary>
    public ConfirmHitEvent() : base(EventId, NetEventRoute.Everyone, NetDelivery.Reliable, serverRaisesOnly: true) { }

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
