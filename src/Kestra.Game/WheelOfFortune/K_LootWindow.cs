using Kestra.Game.Ads;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Shop;

namespace Kestra.Game.WheelOfFortune;

/// <summary>Awards loot coins when coins are won, and offers to double them through a rewarded ad.</summary>
public sealed class K_LootWindow : Component, IRewardedAdReceiver
{
    static readonly ManagerSlot<K_LootWindow?> _ins = new();
    /// <summary>The last loot window that ran; the rewarded ad's reward reaches it through this.</summary>
    public static K_LootWindow? ins { get => _ins.Value; private set => _ins.Value = value; }

    public int CoinsToAward = 1000;
    public Animator? SelfAnimator, RouletteAnimator;
    public K_BackableMenu? BackableMenu;
    public SceneObject? Icon, CoinSprite, Window, RoulettePanel;
    public Text? Label;

    bool _awarded, _doubled;

    protected override void OnStart()
    {
        ins = this;
        ShopText.Bus.Listen(MatchEvents.CoinsWon, OnCoinsWon);
    }

    void OnCoinsWon()
    {
        if (!this.Exists()) return;
        _doubled = false;
        _awarded = true;
        ShowAward(CoinsToAward);
        Add(CoinsToAward);
        Window?.SetActive(true);
        SelfAnimator?.SetTrigger(SharedParameters.Show);
        BackableMenu?.SetIsShown(true);
    }

    public void doublecoins()
    {
        if (AdmobManager.ins is { } ads) ads.ShowRewardedAd(RewardType.doubleCoins);
        else Log.Info("Rewarded ad is not ready yet.");
    }

    public bool Receives(RewardType reward) => reward == RewardType.doubleCoins && _awarded && !_doubled;

    public void GrantReward(RewardType reward)
    {
        if (reward == RewardType.doubleCoins) returnafterads();
    }

    public int CoinsWhenGone(RewardType reward) => reward == RewardType.doubleCoins ? 2 * CoinsToAward : 0;

    /// <summary>The double-coins ad was watched to its end: twice the award on top of what was given.</summary>
    public void returnafterads()
    {
        // Once per award: a second close of the same ad, or one with no award shown, pays nothing more.
        if (_doubled || !_awarded) return;
        _doubled = true;
        ShowAward(2 * CoinsToAward);
        Add(2 * CoinsToAward);
        Grid.GameManager.PlayClickSound();
        Close();
    }

    public void OnTap()
    {
        Grid.GameManager.PlayClickSound();
        Close();
    }

    void ShowAward(int coins)
    {
        Icon?.SetActive(true);
        CoinSprite?.SetActive(true);
        if (Label.Exists())
        {
            Label!.SceneObject.SetActive(true);
            Label.Content = "+" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    static void Add(int coins)
    {
        var cloud = Grid.SaveStateManager;
        cloud.CurrentSaveState.PlayerCoins += coins;
        cloud.Save();
        ShopText.Bus.Send(MatchEvents.CoinsUpdated);
    }

    void Close()
    {
        SelfAnimator?.SetTrigger(SharedParameters.Hide);
        RouletteAnimator?.SetTrigger(SharedParameters.Hide);
        Window?.SetActive(false);
        RoulettePanel?.SetActive(false);
        BackableMenu?.SetIsShown(false);
    }
}
