/*
 * Carries two ids and a two-part offset from server to clients, reliably. The offset travels as
 * two separate numbers, X before Y.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player picks up the ball, dropped at an offset from its holder.</summary>
public sealed class TakeBallEvent : NetEvent, ITakeBallEvent
{
    public const ushort EventId = 37;

    public TakeBallEvent() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

    public ushort PlayerID { get; set; }
    public ushort GameID { get; set; }
    public Vector2 DropOffset { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(PlayerID);
        stream.WriteUInt16(GameID);
        // Each component uses a minus-one-to-one encoding, so offsets are expected within that
        // range.
        stream.WriteMinusOneToOne(DropOffset.X);
        stream.WriteMinusOneToOne(DropOffset.Y);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        PlayerID = stream.ReadUInt16();
        GameID = stream.ReadUInt16();
        // C# evaluates arguments left to right, so the first read becomes X, matching Pack.
        DropOffset = new Vector2(stream.ReadMinusOneToOne(), stream.ReadMinusOneToOne());
    }

    public override void Free()
    {
        PlayerID = 0;
        GameID = 0;
        DropOffset = Vector2.Zero;
    }
}
