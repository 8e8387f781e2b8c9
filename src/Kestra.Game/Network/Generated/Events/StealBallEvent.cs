/*
 * Carries a match id, a player id and a flag from client to server, reliably; TakeBallEvent
 * travels from server to clients.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player tries to steal the ball.</summary>
public sealed class StealBallEvent : NetEvent, IStealBallEvent
{
    public const ushort EventId = 36;

    public StealBallEvent() : base(EventId, NetEventRoute.ClientToServer, NetDelivery.Reliable) { }

    public ushort GameID { get; set; }
    public ushort PlayerID { get; set; }
    public bool IgnoreDistance { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(GameID);
        stream.WriteUInt16(PlayerID);
        stream.WriteBool(IgnoreDistance);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        GameID = stream.ReadUInt16();
        PlayerID = stream.ReadUInt16();
        // The flag is read last, as Pack writes it; reading it earlier would shift the ids that
        // follow.
        IgnoreDistance = stream.ReadBool();
    }

    public override void Free()
    {
        GameID = 0;
        PlayerID = 0;
        IgnoreDistance = false;
    }
}
