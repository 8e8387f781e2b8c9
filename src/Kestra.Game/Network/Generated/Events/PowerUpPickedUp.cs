/*
 * Carries two ids and a text on the Everyone route, marked for the server alone to raise. Pack and
 * Read handle the text last, after both ids.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player picked up a power-up.</summary>
public sealed class PowerUpPickedUp : NetEvent, IPowerUpPickedUp
{
    public const ushort EventId = 33;

    public PowerUpPickedUp() : base(EventId, NetEventRoute.Everyone, NetDelivery.Reliable, serverRaisesOnly: true) { }

    public ushort GameID { get; set; }
    public ushort PlayerID { get; set; }
    public string PowerupText { get; set; } = string.Empty;

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteUInt16(GameID);
        stream.WriteUInt16(PlayerID);
        stream.WriteString(PowerupText);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        GameID = stream.ReadUInt16();
        PlayerID = stream.ReadUInt16();
        PowerupText = stream.ReadString();
    }

    public override void Free()
    {
        GameID = 0;
        PlayerID = 0;
        // Goes back to an empty string and not null, because the property is declared non-nullable
        // and starts out empty.
        PowerupText = string.Empty;
    }
}
