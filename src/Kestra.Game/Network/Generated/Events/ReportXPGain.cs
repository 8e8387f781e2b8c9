/*
 * Carries two 32-bit amounts from server to clients, reliably. The payload has no match id, so a
 * receiver cannot tell the match from the fields.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>The experience both players of a match gained.</summary>
public sealed class ReportXPGain : NetEvent, IReportXPGain
{
    public const ushort EventId = 34;

    public ReportXPGain() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

    public int P1XP { get; set; }
    public int P2XP { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteInt32(P1XP);
        stream.WriteInt32(P2XP);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        // P1XP comes first, as in Pack; the reverse order would swap the players' amounts.
        P1XP = stream.ReadInt32();
        P2XP = stream.ReadInt32();
    }

    public override void Free()
    {
        P1XP = 0;
        P2XP = 0;
    }
}
