using Kestra.Game.Menus;
using Kestra.Game.WheelOfFortune;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string WheelPanelName = "WheelPanel";

    /// <summary>
    /// The prize wheel's panel over the title: the coin counter, the spin button with its price, the wheel with its
    /// stopping tap and win panel, and the loot window.
    /// </summary>
    static void BuildWheelPanel(SceneObject canvas, SceneObject main, Button opener)
    {
        var panel = MenuWidgets.Panel(canvas, WheelPanelName, shown: false);
        MenuWidgets.Localize(MenuWidgets.Label(panel, "Title", "Prize Wheel", new Vector2(0.5f, 0.92f), new Vector2(800, 120), 64), "PrizeWheel");
        MenuWidgets.Opens(opener, panel, main);
        var coins = CoinCounter(panel, new Vector2(0.88f, 0.92f));

        var wheelObject = MenuWidgets.Child(panel, "Wheel", new Vector2(0.5f, 0.5f), new Vector2(700, 700));
        wheelObject.AddComponent<Image>().Sprite = "PrizeWheel";
        var wheel = wheelObject.AddComponent<K_NativeRouletteWheel>();
        wheel.WheelTransform = wheelObject.Transform;
        wheel.txt_coins = coins.Label;
        var tap = MenuWidgets.Button(panel, "TapToStop", "Tap to stop!", new Vector2(0.5f, 0.27f), new Vector2(520, 120), key: "TapToStop");
        tap.Clicked += wheel.OnTap;
        tap.SceneObject.SetActive(false);
        wheel.txt_Tap = tap.SceneObject;

        var spin = MenuWidgets.Button(panel, "SpinButton", "Spin", new Vector2(0.5f, 0.12f), new Vector2(420, 120), key: "Spin");
        var spinner = spin.SceneObject.AddComponent<K_WheelSpinButton>();
        spinner.Wheel = wheel;
        spinner.PriceLabel = MenuWidgets.Label(spin.SceneObject, "Price", "", new Vector2(0.5f, -0.2f), new Vector2(300, 60), 36);
        spinner.WheelPanel = wheelObject;
        wheel.btn_back = panel.Transform.Find(MenuWidgets.BackButtonName)?.SceneObject;

        // The win panel covers the wheel's buttons: nothing under it takes a tap until it is collected.
        var win = MenuWidgets.Panel(panel, "WinPanel", shown: false);
        win.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        wheel.Win_Coins = MenuWidgets.Label(win, "Prize", "", new Vector2(0.5f, 0.55f), new Vector2(600, 140), 80);
        var collect = MenuWidgets.Button(win, "CollectButton", "OK", new Vector2(0.5f, 0.35f), new Vector2(300, 110), key: "OK");
        collect.Clicked += () =>
        {
            win.SetActive(false);
            wheel.btn_back?.SetActive(true);
            // The top sector's win panel opens the loot window on top of its coins.
            if (wheel.LastPrize >= WheelPrizes.TopPrize) wheel.SendCoinEvent();
        };
        wheel.WinPanel = win;

        BuildLootWindow(panel);
    }

    static void BuildLootWindow(SceneObject wheelPanel)
    {
        var holder = MenuWidgets.Child(wheelPanel, "LootWindow", new Vector2(0.5f, 0.5f), new Vector2(1920, 1080));
        var loot = holder.AddComponent<K_LootWindow>();
        var window = MenuWidgets.Panel(holder, "Loot", shown: false);
        window.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        loot.Window = window;
        loot.Label = MenuWidgets.Label(window, "Award", "", new Vector2(0.5f, 0.55f), new Vector2(600, 140), 80);
        loot.CoinSprite = MenuWidgets.Child(window, "CoinSprite", new Vector2(0.35f, 0.55f), new Vector2(120, 120));
        loot.CoinSprite.AddComponent<Image>().Sprite = "Coin";
        MenuWidgets.Button(window, "DoubleCoinsButton", "Double it!", new Vector2(0.35f, 0.3f), new Vector2(360, 110), key: "DoubleIt").Clicked += loot.doublecoins;
        var close = MenuWidgets.Button(window, "LootCloseButton", "OK", new Vector2(0.65f, 0.3f), new Vector2(300, 110), key: "OK");
        close.Clicked += loot.OnTap;
        // The back key closes the loot window through its own close button.
        var backable = holder.AddComponent<K_BackableMenu>();
        backable.HideButton = close;
        loot.BackableMenu = backable;
    }
}
