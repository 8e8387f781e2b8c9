/*
 * Sends a goal verdict reliably from the server to clients, with the match and the player
 * concerned. Free resets the verdict to false and both ids to zero.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>The server confirms a goal.</summary>
public sealed class ConfirmGoalEvent : NetEvent, IConfirmGoalEvent
{
    public const ushort EventId = 26;

    public ConfirmGoalEvent() : base(EventId, NetEventRoute.ServerToClients, NetDelivery.Reliable) { }

    /// <summary>
    /// The outcome travels as a flag, so the event's arrival alone does not mean that a goal was
    /// scored.
    /// </summary>
    public bool GoalSuccess { get; set; }
    public ushort GameID { get; set; }
    public ushort GoalPlayerID { get; set; }

    public override void Pack(BitWriter stream, NetConnection? connection)
    {
        stream.WriteBool(GoalSuccess);
        stream.WriteUInt16(GameID);
        stream.WriteUInt16(GoalPlayerID);
    }

    public override void Read(BitReader stream, NetConnection? connection)
    {
        GoalSuccess = stream.ReadBool();
        GameID = stream.ReadUInt16();
        GoalPlayerID = stream.ReadUInt16();
    }

    public override void Free()
    {
        GoalSuccess = false;
        GameID = 0;
        GoalPlayerID = 0;
    }
}
