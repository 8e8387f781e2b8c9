/*
 * Carries a match id and a 32-bit seed from server to clients, reliably. No mine positions are in
 * the payload.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>The keeper plants landmines drawn from the seed.</summary>
public sealed class LandminesEvent : NetEvent, ILandminesEvent
{
    public const ushort EventId = 43;

    public LandminesEvent() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

    public ushort GameID { get; set; }
    public int Seed { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(GameID);
        // Only the seed travels, so peers agree on the mines only if they draw from it
        // identically.
        stream.WriteInt32(Seed);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        GameID = stream.ReadUInt16();
        Seed = stream.ReadInt32();
    }

    public override void Free()
    {
        GameID = 0;
        Seed = 0;
    }
}
