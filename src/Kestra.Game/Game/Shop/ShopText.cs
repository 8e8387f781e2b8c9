using Kestra.Services;

namespace Kestra.Game;

/// <summary>The shop's and the wheel's language tests and shaped Arabic words, in one place.</summary>
internal static class ShopText
{
    /// <summary>"Lang": 1 English, 0 Arabic; any other value is English for most texts.</summary>
    public static int Lang => Prefs.GetInt(PrefKeys.Lang, 1);

    public static string Shape(string text) => ArabicShaper.Shape(text);

    /// <summary>The Arabic word for free.</summary>
    public static string FreeArabic => Shape("مجانا");

    public static EventManager Bus => Grid.GameManager.CurrentInstance.EventManager;

    public static K_GoogleCloud.SaveState Profile => Grid.SaveStateManager.CurrentSaveState;

    /// <summary>Coins as a plain decimal number, as the labels show them.</summary>
    public static string Coins(double coins) => Math.Floor(coins).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
}
