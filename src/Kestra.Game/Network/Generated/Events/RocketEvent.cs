/*
 * Carries three 16-bit ids from server to clients, reliably, naming the match, the target and the
 * rocket.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>The keeper launches a rocket of the arena at a player.</summary>
public sealed class RocketEvent : NetEvent, IRocketEvent
{
    public const ushort EventId = 46;

    public RocketEvent() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

    public ushort GameID { get; set; }
    public ushort TargetPlayerID { get; set; }
    public ushort RocketID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(GameID);
        stream.WriteUInt16(TargetPlayerID);
        stream.WriteUInt16(RocketID);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        // Rocket 2 sent at player 1 in match 7 is packed as 7, 1, 2. All three share one type, so
        // a changed order here would misassign them without an error.
        GameID = stream.ReadUInt16();
        TargetPlayerID = stream.ReadUInt16();
        RocketID = stream.ReadUInt16();
    }

    public override void Free()
    {
        GameID = 0;
        TargetPlayerID = 0;
        RocketID = 0;
    }
}
