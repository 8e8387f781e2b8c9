/*
 * Starts the fire wall on clients with a side and a seed. Sending the seed lets peers draw the
 * same holes without a list of them in the message.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>The keeper starts the fire wall from one side, its holes drawn from the seed.</summary>
public sealed class FireWallEvent : NetEvent, IFireWallEvent
{
    public const ushort EventId = 41;

    public FireWallEvent() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

    public ushort GameID { get; set; }
    public bool IsLeft { get; set; }
    public int Seed { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(GameID);
        stream.WriteBool(IsLeft);
        stream.WriteInt32(Seed);
    }

    /// <summary>
    /// The flag lies between two integers, so changing the order here but not in Pack would corrupt
    /// what follows.
    /// </summary>
    public override void Read(BitReader stream, NetConnection? connection)
    {
        GameID = stream.ReadUInt16();
        IsLeft = stream.ReadBool();
        Seed = stream.ReadInt32();
    }

    public override void Free()
    {
        GameID = 0;
        IsLeft = false;
        Seed = 0;
    }
}
