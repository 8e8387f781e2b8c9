/*
 * Carries the keeper's decision together with the shot's aim, so clients receive the outcome and
 * its geometry in one reliable message. Pack and Read list the five fields in the same order, and
 * Free returns them to false, zero ids and zero vectors.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>The keeper's save-or-goal decision for a shot, with the shot's aim.</summary>
public sealed class CalculateGoalEvent : NetEvent, ICalculateGoalEvent
{
    public const ushort EventId = 23;

    public CalculateGoalEvent() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

    public bool IsGoal { get; set; }
    public ushort GameID { get; set; }
    public Vector2 PositionOffset { get; set; }
    public ushort PlayerID { get; set; }
    public Vector3 BallDestination { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteBool(IsGoal);
        stream.WriteUInt16(GameID);
        // The vectors use the finite-value calls here and in Read; change both sides together, or
        // the fields after them would be misread.
        stream.WriteFiniteVector2(PositionOffset);
        stream.WriteUInt16(PlayerID);
        stream.WriteFiniteVector3(BallDestination);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        IsGoal = stream.ReadBool();
        GameID = stream.ReadUInt16();
        PositionOffset = stream.ReadFiniteVector2();
        PlayerID = stream.ReadUInt16();
        BallDestination = stream.ReadFiniteVector3();
    }

    public override void Free()
    {
        IsGoal = false;
        GameID = 0;
        PositionOffset = Vector2.Zero;
        PlayerID = 0;
        BallDestination = Vector3.Zero;
    }
}
