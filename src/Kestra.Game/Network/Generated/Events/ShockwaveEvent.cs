/*
 * Carries three 16-bit ids from server to clients, reliably, naming the match, the target and the
 * gun.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>A cannon of the arena fires a shockwave at a player.</summary>
public sealed class ShockwaveEvent : NetEvent, IShockwaveEvent
{
    public const ushort EventId = 48;

    public ShockwaveEvent() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

    public ushort GameID { get; set; }
    public ushort TargetPlayerID { get; set; }
    public ushort GunID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(GameID);
        stream.WriteUInt16(TargetPlayerID);
        stream.WriteUInt16(GunID);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        // Gun 3 firing at player 2 in match 5 is packed as 5, 2, 3, so a new field has to be added
        // at the same place in Pack and here.
        GameID = stream.ReadUInt16();
        TargetPlayerID = stream.ReadUInt16();
        GunID = stream.ReadUInt16();
    }

    public override void Free()
    {
        GameID = 0;
        TargetPlayerID = 0;
        GunID = 0;
    }
}
