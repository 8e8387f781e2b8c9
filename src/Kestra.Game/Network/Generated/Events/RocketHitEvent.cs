/*
 * Carries three 16-bit ids from server to clients, reliably. The fields have the same layout as
 * RocketEvent, so the event id is what tells the two apart.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>A rocket hit a player.</summary>
public sealed class RocketHitEvent : NetEvent, IRocketHitEvent
{
    public const ushort EventId = 47;

    public RocketHitEvent() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

    public ushort GameID { get; set; }
    public ushort PlayerID { get; set; }
    public ushort RocketID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(GameID);
        stream.WriteUInt16(PlayerID);
        stream.WriteUInt16(RocketID);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        // Keeps Pack's order: match, then player, then rocket; equal widths would hide a swap.
        GameID = stream.ReadUInt16();
        PlayerID = stream.ReadUInt16();
        RocketID = stream.ReadUInt16();
    }

    public override void Free()
    {
        GameID = 0;
        PlayerID = 0;
        RocketID = 0;
    }
}
