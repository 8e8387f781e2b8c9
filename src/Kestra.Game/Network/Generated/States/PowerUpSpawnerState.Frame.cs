using Kestra.Net;

namespace Kestra.Game;

public sealed partial class PowerUpSpawnerState
{
    /// <summary>The values of one received spawner update.</summary>
    public sealed class Frame : NetStateFrame<Frame>
    {
        public Quaternion Rotation = Quaternion.Identity;

        public override void CopyFrom(Frame other) => Rotation = other.Rotation;
    }
}
