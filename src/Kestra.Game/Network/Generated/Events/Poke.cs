/*
 * Carries one match id from server to clients, reliably; PokeBack is the event that travels the
 * other way.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Asks the waiting first player whether it is still there.</summary>
public sealed class Poke : NetEvent, IPoke
{
    public const ushort EventId = 31;

    public Poke() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

    public ushort GameID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(GameID);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        // Must stay a 16-bit read, matching the single value Pack writes.
        GameID = stream.ReadUInt16();
    }

    public override void Free()
    {
        GameID = 0;
    }
}
