/*
 * Copies one rocket frame into another, transform and IsActive alike; a field added here must join
 * CopyFrom to survive the copy.
 */
using Kestra.Net;

namespace Kestra.Game.Network.States;

public sealed partial class RocketState
{
    /// <summary>The values of one received rocket update.</summary>
    public sealed class Frame : TransformFrame<Frame>
    {
        public bool IsActive;

        public override void CopyFrom(Frame other)
        {
            CopyTransform(other);
            IsActive = other.IsActive;
        }
    }
}
