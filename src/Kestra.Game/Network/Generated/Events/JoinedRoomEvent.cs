/*
 * Carries a server-to-clients event with reliable delivery. Pack writes the four fields and Read
 * takes them back in the same order, while Free returns them to their defaults.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Tells a client the match it joined, its slot, the backdrop and its own connection id.</summary>
public sealed class JoinedRoomEvent : NetEvent, IJoinedRoomEvent
{
    public const ushort EventId = 30;

    public JoinedRoomEvent() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

    public ushort SkylineIndex { get; set; }
    public ushort GameID { get; set; }
    public bool FirstPlayer { get; set; }
    public int ConnectionID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(SkylineIndex);
        stream.WriteUInt16(GameID);
        stream.WriteBool(FirstPlayer);
        stream.WriteInt32(ConnectionID);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        // The stream gets bare values, so order and widths must mirror Pack; swapping the first
        // two reads would compile yet exchange SkylineIndex and GameID.
        SkylineIndex = stream.ReadUInt16();
        GameID = stream.ReadUInt16();
        FirstPlayer = stream.ReadBool();
        ConnectionID = stream.ReadInt32();
    }

    public override void Free()
    {
        SkylineIndex = 0;
        GameID = 0;
        FirstPlayer = false;
        ConnectionID = 0;
    }
}
