namespace Kestra.Game;

public enum RewardType { addCoins, doubleCoins, openEmoji, K5, Restart, MoreChance, Nothing }
