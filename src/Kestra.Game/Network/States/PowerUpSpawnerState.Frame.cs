using Kestra.Net;

namespace Kestra.Game.Network.States;

public sealed partial class PowerUpSpawnerState
{
    /// <summary>The values of one received spawner update.</summary>
    public sealed class Frame : TransformFrame<Frame>
    {
        public override void CopyFrom(Frame other) => CopyTransform(other);
    }
}
