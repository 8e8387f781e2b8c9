namespace Kestra.Game;

public partial class K_GameManager
{
    public sealed partial class GameInstance
    {
        int _coinBursts;
        readonly int[] _hitSpills = new int[2];

        /// <summary>The seed of the next coin spill of a hit player: the rounded time offline, shared counts online.</summary>
        internal int NextHitSpillSeed(int playerID)
        {
            if (Grid.NetworkManager.OfflineMode || playerID is not (0 or 1)) return CoinSpillSeed.FromTime(K_NetworkManager.MatchTime);
            return CoinSpillSeed.Shared(GameId, playerID, _hitSpills[playerID]++);
        }

        /// <summary>The seed of the next coin power-up burst, as <see cref="NextHitSpillSeed"/>.</summary>
        internal int NextBurstSeed()
        {
            if (Grid.NetworkManager.OfflineMode) return CoinSpillSeed.FromTime(K_NetworkManager.MatchTime);
            return CoinSpillSeed.Shared(GameId, CoinSpillSeed.BurstStream, _coinBursts++);
        }
    }
}
