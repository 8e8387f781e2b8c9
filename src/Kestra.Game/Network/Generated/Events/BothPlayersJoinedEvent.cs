/*
 * Announces with a single match id that both sides are ready. ClientReady carries the same field
 * from one client to the server.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Both players of a match have built their pitch.</summary>
public sealed class BothPlayersJoinedEvent : NetEvent, IBothPlayersJoinedEvent
{
    public const ushort EventId = 22;

    /// <summary>
    /// Reaches everyone, yet is marked for raising by the server.
    /// </summary>
    public BothPlayersJoinedEvent() : base(EventId, NetEventRoute.Everyone, NetDelivery.Reliable, serverRaisesOnly: true) { }

    public ushort GameID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(GameID);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        GameID = stream.ReadUInt16();
    }

    public override void Free()
    {
        GameID = 0;
    }
}
