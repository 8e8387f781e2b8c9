using Kestra.Game.Content.Animators;
using Kestra.Game.GameServices;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.Shop;

/// <summary>Asks before a purchase; confirming takes the coins, unlocks the item and saves at once.</summary>
public sealed class K_NativeConfirmationDialog : Component
{
    public Animator? Animator;
    /// <summary>Element 0 the Arabic panel, element 1 the English one.</summary>
    public SceneObject?[] panels = [];
    /// <summary>Shown while a purchase waits for an answer.</summary>
    public SceneObject? Dialog;
    public Text? Message;
    /// <summary>What the question is about: the price, the item's picture and its name.</summary>
    public Text? PriceLabel, ItemName;
    public Image? ItemImage;
    public bool Arabic;

    int _id = -1;
    int _price;
    bool _pending;

    public bool IsOpen => _pending;

    protected override void OnCreate() => Arabic = !LocalizationManager.English;

    protected override void OnStart() => ShopText.Bus.Listen(ShopEvents.PurchaseConfirmation, OnPurchaseConfirmation);

    void OnPurchaseConfirmation(PurchaseOffer offer)
    {
        if (!this.Exists()) return;
        Log.Info("Showing confirmation...");
        if (panels.Length < 2) Log.Error("The confirmation dialog needs its Arabic and English panels.");
        else
        {
            panels[1]?.SetActive(!Arabic);
            panels[0]?.SetActive(Arabic);
        }
        _id = offer.ItemID;
        _price = (int)Math.Truncate(offer.Price);
        if (PriceLabel.Exists()) PriceLabel!.Content = ShopText.Price(_price, "FreeExclaim");
        if (ItemImage.Exists() && offer.Icon is { } icon) ItemImage!.Sprite = icon;
        if (ItemName.Exists()) ItemName!.Content = LocalizationManager.TextOr(LocalizationManager.ItemKey(_id), offer.DisplayName);
        _pending = true;
        Show(true);
    }

    public void OnConfirm()
    {
        // One answer per question: a second press of the same confirmation charges nothing.
        if (!_pending) return;
        _pending = false;
        Grid.GameManager.PlayClickSound();
        var cloud = Grid.SaveStateManager;
        var profile = cloud.CurrentSaveState;
        if (profile.PlayerCoins < _price)
        {
            Log.Warning($"The purchase of item {_id} for {_price} coins was refused: only {ShopText.Coins(profile.PlayerCoins)} coins.");
            Show(false);
            return;
        }
        profile.PlayerCoins -= _price;
        cloud.UnlockItem(_id);
        cloud.Save();
        ShopText.Bus.Send(ShopEvents.PurchaseConfirmed, new ItemPurchased(_id));
        ShopText.Bus.Send(MatchEvents.CoinsUpdated);
        GoogleAchievements.Report(GoogleAchievements.SHOPAHOLIC);
        Show(false);
    }

    public void OnCancel()
    {
        _pending = false;
        Show(false);
    }

    void Show(bool shown)
    {
        Animator?.SetTrigger(shown ? SharedParameters.Show : SharedParameters.Hide);
        Dialog?.SetActive(shown);
    }
}
