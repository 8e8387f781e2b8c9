using Kestra.Net;

namespace Kestra.Game.Network.States;

public sealed partial class PowerUpState
{
    /// <summary>The values of one received power-up update.</summary>
    public sealed class Frame : NetStateFrame<Frame>
    {
        public int GameID;

        public override void CopyFrom(Frame other) => GameID = other.GameID;
    }
}
