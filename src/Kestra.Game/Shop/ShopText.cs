using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Profile;

namespace Kestra.Game.Shop;

/// <summary>The shop's and the wheel's language tests and shaped Arabic words, in one place.</summary>
internal static class ShopText
{
    /// <summary>A price as shown: its digits, or the word for free.</summary>
    public static string Price(int price, string freeKey = "Free")
        => price > 0 ? price.ToString(System.Globalization.CultureInfo.InvariantCulture) : LocalizationManager.Text(freeKey);

    public static EventManager Bus => Grid.GameManager.CurrentInstance.EventManager;

    public static K_GoogleCloud.SaveState Profile => Grid.SaveStateManager.CurrentSaveState;

    /// <summary>Coins as a plain decimal number, as the labels show them.</summary>
    public static string Coins(double coins) => Math.Floor(coins).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
}
