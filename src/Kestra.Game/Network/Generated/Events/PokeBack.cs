/*
 * Carries one match id from client to server, reliably, the opposite route to Poke.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>The first player's answer to a poke.</summary>
public sealed class PokeBack : NetEvent, IPokeBack
{
    public const ushort EventId = 32;

    public PokeBack() : base(EventId, NetEventRoute.ClientToServer, NetDelivery.Reliable) { }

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
        // Zero is also a new instance's value, so a freed event looks like a fresh one.
        GameID = 0;
    }
}
