namespace Kestra.Game.Ads;

/// <summary>
/// A screen that grants a rewarded ad's reward: the match clock (a fresh match), the end-of-match window (one
/// more chance) and the loot window (the doubled award). The ads manager picks the receiver when the ad is asked
/// for and grants the reward to it when the ad closes; when the screen is gone by then, the coins it names are
/// paid straight into the profile instead.
/// </summary>
public interface IRewardedAdReceiver
{
    /// <summary>Whether this screen grants that reward now.</summary>
    bool Receives(RewardType reward);

    void GrantReward(RewardType reward);

    /// <summary>The coins the reward is worth when the screen is no longer there to grant it; 0 when it cannot be paid without the screen.</summary>
    int CoinsWhenGone(RewardType reward);
}
