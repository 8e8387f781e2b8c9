/*
 * Adds the goalkeeper's own three values to the transform kept by TransformFrame; CopyFrom needs
 * CopyTransform too, or the target would keep its old transform.
 */
using Kestra.Net;

namespace Kestra.Game.Network.States;

public sealed partial class GenzoState
{
    /// <summary>The values of one received goalkeeper update.</summary>
    public sealed class Frame : TransformFrame<Frame>
    {
        public ushort GameID;
        public float HateValue;
        public bool HeadShotGoal;

        public override void CopyFrom(Frame other)
        {
            CopyTransform(other);
            GameID = other.GameID;
            HateValue = other.HateValue;
            HeadShotGoal = other.HeadShotGoal;
        }
    }
}
