/*
 * Tells the server, reliably, which match a client has finished building. The match id is the
 * whole payload, so the sender is not named in it.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>A client has built its pitch.</summary>
public sealed class ClientReady : NetEvent, IClientReady
{
    public const ushort EventId = 24;

    public ClientReady() : base(EventId, NetEventRoute.ClientToServer, NetDelivery.Reliable) { }

    public ushort GameID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(GameID);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        GameID = stream.ReadUInt16();
    }

    /// <summary>
    /// Leaves no old match id behind.
    /// </summary>
    public override void Free()
    {
        GameID = 0;
    }
}
