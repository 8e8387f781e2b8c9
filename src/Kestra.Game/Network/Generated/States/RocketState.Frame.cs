/*
 * Holds one decoded rocket update between RocketState.ReadGroups, which fills it, and
 * RocketState.Apply, which copies it to the live state.
 */
using Kestra.Net;

namespace Kestra.Game;

public sealed partial class RocketState
{
    /// <summary>The values of one received rocket update.</summary>
    public sealed class Frame : NetStateFrame<Frame>
    {
        public Vector3 Position;
        /// <summary>
        /// A default Quaternion is all zeros, which is not a rotation.
        /// </summary>
        public Quaternion Rotation = Quaternion.Identity;
        public bool IsActive;

        public override void CopyFrom(Frame other)
        {
            Position = other.Position;
            Rotation = other.Rotation;
            IsActive = other.IsActive;
        }
    }
}
