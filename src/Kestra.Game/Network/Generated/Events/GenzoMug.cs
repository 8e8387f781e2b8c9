/*
 * Signals the keeper's gesture to clients. The match id is its single field, since the event's
 * type already says what happens.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>The keeper shows its face.</summary>
public sealed class GenzoMug : NetEvent, IGenzoMug
{
    public const ushort EventId = 42;

    public GenzoMug() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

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
    /// Zeroes the match id so the instance holds no earlier match.
    /// </summary>
    public override void Free()
    {
        GameID = 0;
    }
}
