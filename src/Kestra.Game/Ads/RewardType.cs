/*
 * Only doubleCoins, Restart and MoreChance lead to a grant in AdmobManager.
 */
namespace Kestra.Game.Ads;

public enum RewardType { addCoins, doubleCoins, openEmoji, K5, Restart, MoreChance, Nothing }
