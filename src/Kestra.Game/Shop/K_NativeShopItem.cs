/*
 * Turns one catalogue item into a tile that can be bought. Populate fills the labels and settles
 * whether the item is owned or affordable. A click takes no coins: it sends an offer over the bus,
 * and the confirmation dialog charges the profile and answers with PurchaseConfirmed. The tile
 * with the matching id then becomes owned, while the others test the reduced balance.
 */
using Kestra.Game.Catalogue;
using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.Shop;

/// <summary>One entry of the coin shop: the item, its price, and the purchased overlay once it is owned.</summary>
public sealed class K_NativeShopItem : Component
{
    static readonly Color Red = new(1, 0, 0, 1);

    public ShopItemInfo? ItemInfo;
    public Image? Icon;
    // The entry's name label is left empty: the description carries the name.
    public Text? NameText, Description, Price;
    public SceneObject? PurchasedOverlay;
    public Button? PurchaseButton;
    public string DefaultIcon = "icon_default";
    public Text? txt_Buy;

    bool _purchased;
    Text? _dialogPrice;
    Image? _dialogImage;

    public bool Purchased
    {
        get => _purchased;
        set
        {
            _purchased = value;
            PurchasedOverlay?.SetActive(value);
        }
    }

    protected override void OnStart()
    {
        if (PurchaseButton.Exists()) PurchaseButton!.Clicked += OnItemClick;
        ShopText.Bus.Listen(ShopEvents.PurchaseConfirmed, OnPurchaseConfirmed);
        _dialogPrice = World.FindWithTag("PriceShop")?.GetComponent<Text>();
        _dialogImage = World.FindWithTag("Item_img")?.GetComponent<Image>();
        if (txt_Buy.Exists()) txt_Buy!.Content = LocalizationManager.Text("Purchased");
    }

    protected override void OnEnabled()
    {
        // An entry enabled before Populate has no item to test; one enabled later is tested
        // against the current balance.
        if (ItemInfo is not null && !_purchased) TestAffordable();
    }

    public void Populate(ShopItemInfo item)
    {
        ItemInfo = item;
        if (Icon.Exists()) Icon!.Sprite = item.Icon.Length > 0 ? item.Icon : DefaultIcon;
        string name = LocalizationManager.ItemName(item);
        if (Description.Exists()) Description!.Content = name;
        if (NameText.Exists()) NameText!.Content = name;
        if (Price.Exists()) Price!.Content = ShopText.Price(item.Price);
        // Items owned from the start show as owned, so nobody pays for what they already have.
        if (Grid.SaveStateManager.IsUnlocked(item.ItemID) || item.UnlockedByDefault) Purchased = true;
        else TestAffordable();
    }

    void TestAffordable()
    {
        // A balance equal to the price is enough: with a price of 100, 100 coins pass and 99
        // disable the button and redden the price.
        if (ItemInfo is null || ShopText.Profile.PlayerCoins >= ItemInfo.Price) return;
        if (PurchaseButton.Exists()) PurchaseButton!.Interactable = false;
        if (Price.Exists()) Price!.Color = Red;
    }

    public void OnItemClick()
    {
        // The balance is read again here because coins may have been spent since the last test.
        if (ItemInfo is not { } item || _purchased || ShopText.Profile.PlayerCoins < item.Price) return;
        Grid.GameManager.PlayClickSound();
        if (_dialogPrice.Exists())
            _dialogPrice!.Content = ShopText.Price(item.Price, "FreeExclaim");
        if (_dialogImage.Exists()) _dialogImage!.Sprite = item.Icon;
        ShopText.Bus.Send(ShopEvents.PurchaseConfirmation, PurchaseOffer.Of(item));
    }

    void OnPurchaseConfirmed(ItemPurchased purchase)
    {
        if (!this.Exists() || ItemInfo is null) return;
        // The dialog deducts the coins before it sends this event. With 120 coins and two items at
        // 70, buying one leaves 50, so the other turns red.
        if (purchase.ItemID == ItemInfo.ItemID) Purchased = true;
        else if (!_purchased) TestAffordable();
    }
}
