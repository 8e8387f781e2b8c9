/*
 * Names the match and the ball's new owner. Pack and Read share one field order, and Free returns
 * both ids to zero.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player took the ball from the other.</summary>
public sealed class BallStolenEvent : NetEvent, IBallStolenEvent
{
    public const ushort EventId = 20;

    /// <summary>
    /// Routed to everyone, but serverRaisesOnly marks it as an event that the server raises, unlike
    /// a client's report.
    /// </summary>
    public BallStolenEvent() : base(EventId, NetEventRoute.Everyone, NetDelivery.Reliable, serverRaisesOnly: true) { }

    public ushort GameID { get; set; }
    public ushort NewOwnerID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(GameID);
        stream.WriteUInt16(NewOwnerID);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        GameID = stream.ReadUInt16();
        NewOwnerID = stream.ReadUInt16();
    }

    public override void Free()
    {
        GameID = 0;
        NewOwnerID = 0;
    }
}
