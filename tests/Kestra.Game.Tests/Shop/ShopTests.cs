/*
 * Runs the coin shop through its screen, from an entry through the confirmation dialog to the
 * coins, the unlocked items and the save file. The helper sets the coins and ownership first and
 * then opens the shop scene. Some tests call the click handlers directly, to show that the rules
 * hold in the handlers and not only in the state of the buttons. Expected sums follow from the
 * item prices: 400 for item 17, 600 for item 18 and 300 for item 23.
 */
using Kestra.Engine;
using Kestra.Game.Tests.GUI;
using Kestra.Game.Content;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Profile;
using Kestra.Game.Shop;

namespace Kestra.Game.Tests.Shop;

/// <summary>The coin shop through its screen: entries, the confirmation, what a purchase takes and saves.</summary>
public sealed class ShopTests
{
    /// <summary>
    /// Opens the shop with a known balance. The preference marks the first visit as past; otherwise
    /// the gift of 100 coins would be added and OpenShop(500) would not start at 500. Profile and
    /// preference are set before the tap, because the gift is given on entering the shop.
    /// </summary>
    static MenuWorld OpenShop(double coins, params int[] owned)
    {
        var menus = new MenuWorld();
        using (menus.World.Enter())
        {
            var profile = Grid.SaveStateManager.CurrentSaveState;
            profile.PlayerCoins = coins;
            profile.UnlockedItems = [.. owned];
            Prefs.SetInt(Coins_First.PrefKey, 1);   // the first-visit gift was given
        }
        menus.Tap("ShopButton");
        Assert.Equal((int)LevelIndex.Shop, menus.Scene);
        return menus;
    }

    static K_GoogleCloud.SaveState Profile(MenuWorld menus) { using var _ = menus.World.Enter(); return Grid.SaveStateManager.CurrentSaveState; }

    /// <summary>
    /// Reads the save file and not the profile in memory, so it sees only what was really saved.
    /// </summary>
    static K_GoogleCloud.SaveState Stored(MenuWorld menus) => SaveStateFile.Load(menus.DataPath).State;

    [Fact]
    public void A_purchase_takes_the_price_once_unlocks_and_saves_however_often_confirm_is_pressed()
    {
        using var menus = OpenShop(500);
        menus.Tap("ShopItem_17");   // 400 coins
        Assert.True(menus.IsShown("Dialog"));
        var confirm = menus.Get<Button>("ConfirmButton");
        // Both clicks come with no frame in between, so the dialog cannot rely on being hidden by
        // then. One charge leaves 500 - 400 = 100.
        using (menus.World.Enter()) { confirm.Click(); confirm.Click(); }
        menus.World.RunFrames(5);

        Assert.Equal(100, Profile(menus).PlayerCoins);
        Assert.Equal([17], Profile(menus).UnlockedItems);
        Assert.Equal(100, Stored(menus).PlayerCoins);
        Assert.True(menus.Get<K_NativeShopItem>("ShopItem_17").Purchased);
        // What is left can't pay for the next shirt: its entry is disabled at once.
        Assert.False(menus.Get<Button>("ShopItem_18").Interactable);
    }

    [Fact]
    public void Entries_the_player_cannot_pay_for_or_already_owns_do_nothing_and_default_items_show_owned()
    {
        // With 450 coins the two entries are refused for different reasons: 17 would cost 400 and
        // is already owned, 18 costs 600 and is too dear.
        using var menus = OpenShop(450, owned: 17);
        Assert.True(menus.Get<K_NativeShopItem>("ShopItem_0").Purchased);     // owned from the start
        Assert.True(menus.Get<K_NativeShopItem>("ShopItem_17").Purchased);

        using (menus.World.Enter())
        {
            // Calling OnItemClick goes round the button, so the entry itself must refuse.
            menus.Get<K_NativeShopItem>("ShopItem_17").OnItemClick();
            menus.Get<K_NativeShopItem>("ShopItem_18").OnItemClick();   // 600 coins
        }
        menus.World.RunFrames(5);
        Assert.False(menus.IsShown("Dialog"));
        Assert.Equal(450, Profile(menus).PlayerCoins);
        Assert.Equal([17], Profile(menus).UnlockedItems);
    }

    [Fact]
    public void Cancel_closes_the_question_and_a_later_confirm_charges_nothing()
    {
        using var menus = OpenShop(1000);
        menus.Tap("ShopItem_17");
        menus.Tap("CancelButton");
        Assert.False(menus.IsShown("Dialog"));
        // The handler is called directly, as the hidden dialog cannot be tapped. With 1000 coins
        // the purchase would be affordable, so an unchanged balance means that cancelling dropped
        // the pending item.
        using (menus.World.Enter()) menus.World.FindObjectOfType<K_NativeConfirmationDialog>()!.OnConfirm();
        Assert.Equal(1000, Profile(menus).PlayerCoins);
        Assert.Empty(Profile(menus).UnlockedItems);
    }

    [Fact]
    public void The_pages_step_round_and_the_coin_counter_follows_the_coins()
    {
        using var menus = OpenShop(1234);
        Assert.Equal("Shirts", menus.Get<Text>("CategoryTitle").Content);
        Assert.Equal("1234", menus.Get<Text>("CoinAmount").Content);
        // Stepping back from the first page wraps to the last, Headgear. The two steps forward
        // then pass Shirts and end on Shorts.
        menus.Tap("PreviousCategory");
        Assert.Equal("Headgear", menus.Get<Text>("CategoryTitle").Content);
        menus.Tap("NextCategory");
        menus.Tap("NextCategory");
        Assert.Equal("Shorts", menus.Get<Text>("CategoryTitle").Content);

        menus.Tap("ShopItem_23");   // 300 coins
        menus.Tap("ConfirmButton");
        // 1234 - 300 = 934, shown without leaving the page.
        Assert.Equal("934", menus.Get<Text>("CoinAmount").Content);
    }

    [Fact]
    public void The_first_visit_gives_100_coins_once_and_saves_them()
    {
        using var menus = new MenuWorld();
        using (menus.World.Enter()) Grid.SaveStateManager.CurrentSaveState.PlayerCoins = 50;
        menus.Tap("ShopButton");
        // The gift is not expected at once; 60 frames give it time to arrive and the counter time
        // to show it.
        menus.World.RunFrames(60);
        Assert.Equal(150, Profile(menus).PlayerCoins);
        Assert.Equal(150, Stored(menus).PlayerCoins);
        Assert.Equal("150", menus.Get<Text>("CoinAmount").Content);

        menus.Tap(MenuWidgets.BackButtonName);
        menus.Tap("ShopButton");
        menus.World.RunFrames(60);
        // The second visit gets the same 60 frames, so a repeated gift would have shown up as 250.
        Assert.Equal(150, Profile(menus).PlayerCoins);
    }
}
