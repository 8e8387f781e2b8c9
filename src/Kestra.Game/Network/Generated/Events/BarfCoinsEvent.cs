/*
 * Sends a seed in place of coin positions, so the message stays small however many coins spill.
 * The ids name the match and the player.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player spills coins; every peer draws the spill from the seed.</summary>
public sealed class BarfCoinsEvent : NetEvent, IBarfCoinsEvent
{
    public const ushort EventId = 21;

    public BarfCoinsEvent() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

    public ushort GameID { get; set; }
    public int Seed { get; set; }
    public ushort PlayerID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(GameID);
        stream.WriteInt32(Seed);
        stream.WriteUInt16(PlayerID);
    }

    /// <summary>
    /// The seed sits between the two ids; reading in another order would mix its bits into them.
    /// </summary>
    public override void Read(BitReader stream, NetConnection? connection)
    {
        GameID = stream.ReadUInt16();
        Seed = stream.ReadInt32();
        PlayerID = stream.ReadUInt16();
    }

    public override void Free()
    {
        GameID = 0;
        Seed = 0;
        PlayerID = 0;
    }
}
