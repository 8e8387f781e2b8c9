using Kestra.Game.PowerUps;

namespace Kestra.Game.Managers;

public partial class K_GameManager
{
    public sealed partial class GameInstance
    {
        int _coinBursts;
        readonly int[] _hitSpills = new int[2];
        readonly MatchCoinAccount[] _coinAccounts = [new(), new()];

        /// <summary>
        /// The result is decided (time-up, an automatic victory): every side's account is closed, so no pickup, spill,
        /// goal coin or hit changes a side's coins any more.
        /// </summary>
        public bool ResultDecided { get; private set; }

        /// <summary>Decides the result: the one place that closes the match's coin accounts.</summary>
        public void DecideResult()
        {
            ResultDecided = true;
            foreach (var account in _coinAccounts) account.Close();
        }

        /// <summary>The coins of a player slot in this match; none for a slot that is not 0 or 1.</summary>
        public MatchCoinAccount? CoinAccount(int slot) => (uint)slot < (uint)_coinAccounts.Length ? _coinAccounts[slot] : null;

        /// <summary>A coin of the pitch reaches a player: booked to its side and announced; false when the match is over.</summary>
        public bool CollectCoin(int playerID)
        {
            if (CoinAccount(playerID) is not { } account || !account.Pick()) return false;
            AwardCoins(playerID, 1);
            return true;
        }

        /// <summary>How many of <paramref name="drawn"/> coins a spill of the player may take: only its own pickups of this match.</summary>
        public int SpillLimit(int playerID, int drawn) => CoinAccount(playerID)?.SpillLimit(drawn) ?? 0;

        /// <summary>Books the coins a spill put on the pitch.</summary>
        public void BookSpill(int playerID, int placed) => CoinAccount(playerID)?.Spill(placed);

        void AwardGoalCoins(int playerID)
        {
            if (CoinAccount(playerID) is { } account && account.AddGoalCoins(K_Constants.COINS_PER_GOAL))
                AwardCoins(playerID, K_Constants.COINS_PER_GOAL);
        }

        /// <summary>
        /// Pays a side its end-of-match coins, deciding the result first if nothing had; nothing when the side was
        /// already settled. Returns the side's tally.
        /// </summary>
        public int SettleCoins(int playerID, int endCoins)
        {
            if (CoinAccount(playerID) is not { } account) return 0;
            DecideResult();
            if (account.Settle(endCoins) && endCoins > 0) AwardCoins(playerID, endCoins);
            return account.Tally;
        }

        /// <summary>The seed of the next coin spill of a hit player: the rounded time offline, shared counts online.</summary>
        internal int NextHitSpillSeed(int playerID)
        {
            if (Network.OfflineMode || playerID is not (0 or 1)) return CoinSpillSeed.FromTime(Network.MatchNow);
            return CoinSpillSeed.Shared(GameId, playerID, _hitSpills[playerID]++);
        }

        /// <summary>The seed of the next coin power-up burst, as <see cref="NextHitSpillSeed"/>.</summary>
        internal int NextBurstSeed()
        {
            if (Network.OfflineMode) return CoinSpillSeed.FromTime(Network.MatchNow);
            return CoinSpillSeed.Shared(GameId, CoinSpillSeed.BurstStream, _coinBursts++);
        }
    }
}
