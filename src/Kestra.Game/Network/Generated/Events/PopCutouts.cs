/*
 * Carries one match id on the Everyone route, reliably, with Pack and Read each handling that
 * single 16-bit value.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>The keeper pops up the cutouts.</summary>
public sealed class PopCutouts : NetEvent, IPopCutouts
{
    public const ushort EventId = 45;

    /// <summary>
    /// The route alone does not limit the raiser; serverRaisesOnly adds that restriction.
    /// </summary>
    public PopCutouts() : base(EventId, NetEventRoute.Everyone, NetDelivery.Reliable, serverRaisesOnly: true) { }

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
