/*
 * Hands state checking to PlayerStateRules.Fault, passing the frame's own bits along.
 */
namespace Kestra.Game;

public sealed partial class PlayerState
{
    protected override string? Refuse(Frame frame, Frame previous, bool hasPrevious) =>
        PlayerStateRules.Fault(frame, previous, hasPrevious, frame.Bits);
}
