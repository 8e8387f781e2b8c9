/*
 * Holds the decoded values of one goalkeeper update until GenzoState.Apply copies them to the live
 * fields; animator values bypass it.
 */
using Kestra.Net;

namespace Kestra.Game;

public sealed partial class GenzoState
{
    /// <summary>The values of one received goalkeeper update.</summary>
    public sealed class Frame : NetStateFrame<Frame>
    {
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public ushort GameID;
        public float HateValue;
        public bool HeadShotGoal;

        /// <summary>
        /// A field added above must be copied here too, or the target keeps its old value.
        /// </summary>
        public override void CopyFrom(Frame other)
        {
            Position = other.Position;
            Rotation = other.Rotation;
            GameID = other.GameID;
            HateValue = other.HateValue;
            HeadShotGoal = other.HeadShotGoal;
        }
    }
}
