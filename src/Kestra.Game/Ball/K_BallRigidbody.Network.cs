using Kestra.Game.Managers;

namespace Kestra.Game.Ball;

/// <summary>The server tells both players of a match what happened to its ball.</summary>
public partial class K_BallRigidbody
{
    partial void RaiseTakeBall(K_GameManager.GameInstance match, int playerID) => _link.Network.Role.RaiseTakeBall(match, playerID);

    partial void RaiseBarfCoins(K_GameManager.GameInstance match, int seed, int playerID) => _link.Network.Role.RaiseBarfCoins(match, seed, playerID);
}
