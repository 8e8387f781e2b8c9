/*
 * Holds one decoded ball update between BallState.ReadGroups, which fills it, and BallState.Apply,
 * which copies both values to the live state.
 */
using Kestra.Net;

namespace Kestra.Game.Network.States;

public sealed partial class BallState
{
    /// <summary>The values of one received ball update.</summary>
    public sealed class Frame : NetStateFrame<Frame>
    {
        public ushort GameID;
        public Vector3 ServerPosition;

        public override void CopyFrom(Frame other)
        {
            GameID = other.GameID;
            ServerPosition = other.ServerPosition;
        }
    }
}
