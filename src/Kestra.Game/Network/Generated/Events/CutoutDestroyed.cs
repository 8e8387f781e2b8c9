/*
 * Tells clients reliably which cutout fell in which match. Free sets both ids back to zero.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>A cutout of the arena was knocked down.</summary>
public sealed class CutoutDestroyed : NetEvent, ICutoutDestroyed
{
    public const ushort EventId = 40;

    public CutoutDestroyed() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

    public ushort CutoutID { get; set; }
    public ushort GameID { get; set; }

    /// <summary>
    /// The cutout id goes before the match id, and Read follows the same order; swapping just one
    /// side would exchange them.
    /// </summary>
    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(CutoutID);
        stream.WriteUInt16(GameID);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        CutoutID = stream.ReadUInt16();
        GameID = stream.ReadUInt16();
    }

    public override void Free()
    {
        CutoutID = 0;
        GameID = 0;
    }
}
