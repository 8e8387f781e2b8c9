/*
 * Carries a decal name with the match and player it belongs to, from the server to clients.
 * Delivery is unreliable, so a client may miss one.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player shows a decal, passed on by the server.</summary>
public sealed class ConfirmDecalEvent : NetEvent, IConfirmDecalEvent
{
    public const ushort EventId = 25;

    public ConfirmDecalEvent() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Unreliable) { }

    public string DecalName { get; set; } = string.Empty;
    public ushort GameID { get; set; }
    public ushort PlayerID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteString(DecalName);
        stream.WriteUInt16(GameID);
        stream.WriteUInt16(PlayerID);
    }

    /// <summary>
    /// The name comes first and varies in length, so it must be read before the ids that follow it.
    /// </summary>
    public override void Read(BitReader stream, NetConnection? connection)
    {
        DecalName = stream.ReadString();
        GameID = stream.ReadUInt16();
        PlayerID = stream.ReadUInt16();
    }

    public override void Free()
    {
        // Empty, not null, because the property is non-nullable.
        DecalName = string.Empty;
        GameID = 0;
        PlayerID = 0;
    }
}
