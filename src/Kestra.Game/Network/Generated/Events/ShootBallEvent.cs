/*
 * Carries an angle, a fraction and two ids, reliably, on the EveryoneButRaiser route. Pack and
 * Read use paired stream calls for the two floats.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player flicked a shot: the flick angle in degrees and the aim percent.</summary>
public sealed class ShootBallEvent : NetEvent, IShootBallEvent
{
    public const ushort EventId = 35;

    public ShootBallEvent() : base(EventId, NetEventRoute.EveryoneButRaiser, NetDelivery.Reliable) { }

    public float Angle { get; set; }
    public float Percent { get; set; }
    public ushort PlayerID { get; set; }
    public ushort GameID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteAngle(Angle);
        // Percent goes through a zero-to-one encoding, so half is 0.5 and not 50.
        stream.WriteZeroToOne(Percent);
        stream.WriteUInt16(PlayerID);
        stream.WriteUInt16(GameID);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        Angle = stream.ReadAngle();
        Percent = stream.ReadZeroToOne();
        // PlayerID precedes GameID here, the reverse of StealBallEvent.
        PlayerID = stream.ReadUInt16();
        GameID = stream.ReadUInt16();
    }

    public override void Free()
    {
        Angle = 0;
        Percent = 0;
        PlayerID = 0;
        GameID = 0;
    }
}
