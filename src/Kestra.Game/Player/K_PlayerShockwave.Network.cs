namespace Kestra.Game.Player;

public partial class K_PlayerShockwave
{
    /// <summary>The slide touched the holder on this client; the server decides whether the ball changes hands.</summary>
    partial void RaiseStealBallEvent()
    {
        // Every peer sees every slide; only the slider's own client asks, for its own player.
        if (Player is not { IsOwner: true } player || _link.Match is not { } match) return;
        _link.Network.Role.RaiseStealBall(match, player.PlayerID);
    }
}
