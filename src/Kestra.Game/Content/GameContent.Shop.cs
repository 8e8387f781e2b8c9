/*
 * Registers the shop and training scenes with the flying coin template, and builds the shop out of
 * menu widgets. RegisterShopScenes hands the world builder methods, and BuildShop then lays out
 * the screen, gives the shop panel its page data and entry factories, and adds the purchase dialog
 * and the first coins gift. The panel calls ShopEntry through those factories, so entries are made
 * on its demand and not during the layout. The gift looks the coin template up by name, so the
 * template has to be registered before a shop is built.
 */
using Kestra.Game.Campaign;
using Kestra.Game.Catalogue;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Shop;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string ShopScene = "shop";
    public const string ShopCanvasName = "ShopCanvas";

    /// <summary>The shop's pages: a title and the catalogue category it sells.</summary>
    static readonly (string Title, ItemCategory Category)[] ShopPages =
    [
        ("Shirts", ItemCategory.Outfit),
        ("Shorts", ItemCategory.Shorts),
        ("Socks", ItemCategory.Socks),
        ("Shoes", ItemCategory.Shoes),
        ("Hair", ItemCategory.Haircut),
        ("Headgear", ItemCategory.Prop),
    ];

    public const string FlyingCoinTemplate = "FlyingCoin";

    /// <summary>
    /// Scenes are numbered by their LevelIndex value, the same enum the title menu's level buttons
    /// carry, so a scene added under another number would not be the one such a button asks for.
    /// </summary>
    static void RegisterShopScenes(World world)
    {
        world.Templates.Add(FlyingCoinTemplate, root =>
        {
            root.AddComponent<RectTransform>().Size = new Vector2(60, 60);
            root.AddComponent<Image>().Sprite = "Coin";
            var velocity = root.World.CreateObject("Velocity");
            // The child is parented first and placed afterwards, so (0, 600, 0) is an offset from
            // the coin and not a point in the world. Coins_m receives it as a Transform and not as
            // a plain vector.
            velocity.Transform.SetParent(root.Transform, keepWorld: false);
            velocity.Transform.LocalPosition = new Vector3(0, 600, 0);
            root.AddComponent<Coins_m>().pos = velocity.Transform;
        });
        world.Scenes.Add((int)LevelIndex.Shop, ShopScene, BuildShop);
        world.Scenes.Add((int)LevelIndex.Training, TrainingScene, BuildTraining);
    }

    /// <summary>The coin shop: the coin counter, a page per category, and the confirmation dialog.</summary>
    static void BuildShop(World world)
    {
        var canvas = MenuWidgets.Canvas(world, ShopCanvasName);
        var screen = MenuWidgets.Panel(canvas, "ShopScreen");
        var title = MenuWidgets.Label(screen, "CategoryTitle", "", new Vector2(0.5f, 0.9f), new Vector2(800, 120), 64);
        var back = MenuWidgets.Button(screen, MenuWidgets.BackButtonName, "Back", new Vector2(0.1f, 0.9f), new Vector2(260, 100), key: "Back");
        MenuWidgets.LeavesByBack(screen, back);
        // The game manager is looked up when the button is clicked, not while the scene is being
        // built.
        back.Clicked += () => Grid.GameManager.QuitGame();
        var counter = CoinCounter(screen, new Vector2(0.88f, 0.9f));

        var scroll = MenuWidgets.Child(screen, "ShopScroll", new Vector2(0.5f, 0.45f), new Vector2(1400, 700)).AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var panelObject = MenuWidgets.Child(screen, "ShopPanel", new Vector2(0.5f, 0.5f), new Vector2(1920, 1080));
        // The language is read once, here. Changing it later does not swap the panel class of a
        // shop already built; that takes a new run of BuildShop.
        K_NativeShopPanel panel = !LocalizationManager.English
            ? panelObject.AddComponent<K_NativeShopPanelArabic>()
            : panelObject.AddComponent<K_NativeShopPanel>();
        panel.CategoryTitle = title;
        panel.ScrollRect = scroll;
        // The three templates are functions, not finished objects: each call builds a new page or
        // entry under the parent it is given. Both entry layouts are supplied whatever the
        // language, and the panel chooses which one to call.
        panel.CategoryTemplate = parent => MenuWidgets.Child(parent, "ShopPage", new Vector2(0.5f, 0.5f), new Vector2(1400, 100));
        panel.ShopItemTemplate = page => ShopEntry(page, arabic: false);
        panel.ShopItemTemplateArabic = page => ShopEntry(page, arabic: true);
        // With no current roster the list is empty, and the shop still gets its six pages, each
        // without items.
        var items = CharacterRoster.Current?.Items ?? [];
        // Pages follow the order of ShopPages, and items keep their roster order within a page. An
        // item whose category has no row in ShopPages appears on no page, so a new category needs
        // a row there. The arrays are filled now, so they do not follow later changes to the
        // roster list.
        panel.Categories = [.. ShopPages.Select(p => new ShopCategory
        {
            CategoryName = p.Title,
            Items = [.. items.Where(i => i.Category == p.Category)],
        })];
        MenuWidgets.Button(screen, "PreviousCategory", "<", new Vector2(0.08f, 0.45f), new Vector2(120, 120)).Clicked += panel.PreviousCategory;
        MenuWidgets.Button(screen, "NextCategory", ">", new Vector2(0.92f, 0.45f), new Vector2(120, 120)).Clicked += panel.NextCategory;

        ConfirmationDialog(canvas);
        FirstCoinsGift(canvas, counter);
    }

    /// <summary>The one-time gift of 100 coins on the first visit, with its coins flying off the counter.</summary>
    static void FirstCoinsGift(SceneObject canvas, K_NativeCoinAmount counter)
    {
        var holder = MenuWidgets.Child(canvas, "FirstCoins", new Vector2(0.5f, 0.5f), new Vector2(1920, 1080));
        // The component sits on the holder, which is left active, while the panel it controls
        // starts hidden. Placed on the panel, it would be inactive along with it.
        var gift = holder.AddComponent<Coins_First>();
        var panel = MenuWidgets.Panel(holder, "FirstCoinsPanel", shown: false);
        MenuWidgets.Label(panel, "Gift", "+100", new Vector2(0.5f, 0.6f), new Vector2(500, 140), 80);
        var close = MenuWidgets.Button(panel, "FirstCoinsClose", "OK", new Vector2(0.5f, 0.4f), new Vector2(300, 110), key: "OK");
        close.Clicked += () => panel.SetActive(false);
        MenuWidgets.LeavesByBack(panel, close);
        gift.Panel_First_Coins = panel;
        // This lookup depends on RegisterShopScenes having added the template under the same name.
        gift._coins = canvas.World.Templates.Find(FlyingCoinTemplate);
        // The coin counter is passed as the parent and its label as the text, so the gift works on
        // the counter the player already sees and makes none of its own.
        gift.parent = counter.Transform;
        gift.txt_coins = counter.Label;
    }

    /// <summary>The coin counter of the menus.</summary>
    static K_NativeCoinAmount CoinCounter(SceneObject parent, Vector2 anchor)
    {
        var label = MenuWidgets.Label(parent, "CoinAmount", "", anchor, new Vector2(300, 90), 44);
        var counter = label.SceneObject.AddComponent<K_NativeCoinAmount>();
        counter.Label = label;
        return counter;
    }

    static K_NativeShopItem ShopEntry(SceneObject page, bool arabic)
    {
        // Entries stack down the page, one row of 100 each.
        int row = page.Transform.ChildCount;
        // The row number was taken before this child is added; read afterwards, the first entry
        // would count itself and leave an empty row at the top. Any other child placed on the page
        // would push the entries down in the same way.
        var root = MenuWidgets.Child(page, "ShopItem", new Vector2(0.5f, 1f), new Vector2(1300, 96));
        // Offsets run down from the page's top edge: row 0 is at -50, row 1 at -150, row 2 at
        // -250. Entries are 96 high on a step of 100, which leaves a gap of 4 between them, so a
        // taller entry needs a larger step.
        root.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -50 - 100 * row);
        root.AddComponent<Image>().Sprite = "ShopEntryFrame";
        var entry = root.AddComponent<K_NativeShopItem>();
        entry.PurchaseButton = root.AddComponent<Button>();
        entry.Icon = MenuWidgets.Child(root, "Icon", new Vector2(0.06f, 0.5f), new Vector2(90, 90)).AddComponent<Image>();
        entry.NameText = MenuWidgets.Label(root, "Name", "", new Vector2(0.3f, 0.75f), new Vector2(400, 40), 28);
        // The Arabic layout puts the description to the right, at 0.6, and the price to the left,
        // at 0.15; the other layout has them at 0.35 and 0.85. The icon and the name stay where
        // they are in both.
        entry.Description = MenuWidgets.Label(root, "Description", "", new Vector2(arabic ? 0.6f : 0.35f, 0.5f), new Vector2(600, 80), 36);
        entry.Price = MenuWidgets.Label(root, "Price", "", new Vector2(arabic ? 0.15f : 0.85f, 0.5f), new Vector2(240, 80), 40);
        var overlay = MenuWidgets.Child(root, "PurchasedOverlay", new Vector2(0.5f, 0.5f), new Vector2(1300, 96));
        overlay.AddComponent<Image>().Sprite = "PurchasedOverlay";
        // This caption is a child of the overlay, so it shows only while the overlay does. The
        // overlay has the size of the entry and starts hidden; the entry keeps the object so that
        // it can switch it on.
        entry.txt_Buy = MenuWidgets.Label(overlay, "Caption", "", new Vector2(0.85f, 0.5f), new Vector2(300, 80), 40);
        overlay.SetActive(false);
        entry.PurchasedOverlay = overlay;
        return entry;
    }

    /// <summary>The purchase question, in English and in Arabic; only the one for the chosen language shows.</summary>
    static void ConfirmationDialog(SceneObject canvas)
    {
        var holder = MenuWidgets.Child(canvas, "ConfirmationDialog", new Vector2(0.5f, 0.5f), new Vector2(1920, 1080));
        var dialog = holder.AddComponent<K_NativeConfirmationDialog>();
        // The dialog component is on the holder and stays active; only this inner panel is hidden
        // until a question is asked.
        var shown = MenuWidgets.Panel(holder, "Dialog", shown: false);
        shown.AddComponent<Image>().Sprite = "DialogShade";
        var price = MenuWidgets.Label(shown, "Price", "", new Vector2(0.5f, 0.6f), new Vector2(400, 90), 56);
        price.SceneObject.Tag = "PriceShop";
        var image = MenuWidgets.Child(shown, "ItemImage", new Vector2(0.5f, 0.75f), new Vector2(160, 160)).AddComponent<Image>();
        image.Tag = "Item_img";
        dialog.PriceLabel = price;
        dialog.ItemImage = image;
        dialog.ItemName = MenuWidgets.Label(shown, "ItemName", "", new Vector2(0.5f, 0.88f), new Vector2(800, 90), 52);
        var arabicPanel = MenuWidgets.Child(shown, "ArabicPanel", new Vector2(0.5f, 0.4f), new Vector2(900, 200));
        var englishPanel = MenuWidgets.Child(shown, "EnglishPanel", new Vector2(0.5f, 0.4f), new Vector2(900, 200));
        // Both language panels get the same two buttons tied to the same handlers, so an answer
        // has the same effect in either language.
        foreach (var panel in (ReadOnlySpan<SceneObject>)[arabicPanel, englishPanel])
        {
            MenuWidgets.Button(panel, "ConfirmButton", "Buy", new Vector2(0.3f, 0.5f), new Vector2(300, 110), key: "Buy").Clicked += dialog.OnConfirm;
            var cancel = MenuWidgets.Button(panel, "CancelButton", "Cancel", new Vector2(0.7f, 0.5f), new Vector2(300, 110), key: "Cancel");
            cancel.Clicked += dialog.OnCancel;
            // Back answers the question no; only the panel of the language shown counts.
            MenuWidgets.LeavesByBack(panel, cancel);
        }
        // Arabic comes first and English second, the same numbering the language buttons of the
        // settings use (0 and 1). Keep this order when changing the panels.
        dialog.panels = [arabicPanel, englishPanel];
        dialog.Dialog = shown;
    }
}
