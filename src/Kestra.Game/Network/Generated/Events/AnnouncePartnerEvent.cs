/*
 * Carries one connection id from the server to clients with reliable delivery. Pack writes the
 * value that Read takes back, and Free clears it.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Tells the second player of a match its partner's connection id.</summary>
public sealed class AnnouncePartnerEvent : NetEvent, IAnnouncePartnerEvent
{
    public const ushort EventId = 18;

    public AnnouncePartnerEvent() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

    public int ConnectionID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteInt32(ConnectionID);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        ConnectionID = stream.ReadInt32();
    }

    /// <summary>
    /// Resets the id to zero so the instance keeps no earlier partner.
    /// </summary>
    public override void Free()
    {
        ConnectionID = 0;
    }
}
