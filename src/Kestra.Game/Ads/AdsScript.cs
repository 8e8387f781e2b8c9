namespace Kestra.Game.Ads;

/// <summary>An older ads panel left in the scenes: its buttons do nothing, and its widgets are never read.</summary>
public sealed class AdsScript : Component
{
    public Text? txt_coins;
    public Button? btn_double, btn_reward;

    public void ShowRewardAds() { }
    public void ShowRewardAds_25_Coins() { }
    public void Show_Ads_Double() { }
    public void HandleShowResult_Double() { }
    public void HandleShowResult() { }
    public void HandleShowResult_Coins() { }
}
