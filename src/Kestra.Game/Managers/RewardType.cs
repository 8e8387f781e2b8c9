/*
 * Lists the rewards; a default value means addCoins, not Nothing.
 */
namespace Kestra.Game.Managers;

public enum RewardType { addCoins, doubleCoins, openEmoji, K5, Restart, MoreChance, Nothing }
