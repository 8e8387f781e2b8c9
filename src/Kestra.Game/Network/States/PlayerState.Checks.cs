/*
 * Judges received player updates through PlayerStateRules.Fault; groups carried now and received
 * before count as fixed.
 */
namespace Kestra.Game.Network.States;

public sealed partial class PlayerState
{
    protected override string? Refuse(Frame frame, Frame previous, int receivedGroups) =>
        PlayerStateRules.Fault(frame, previous, frame.Bits & receivedGroups, frame.Bits);
}
