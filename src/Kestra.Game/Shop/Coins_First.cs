/*
 * Waits half a second on the first start, adds the gift to the profile, saves it, then plays the
 * coin flight; a stored preference key ends the routine at once on later starts.
 */
using System.Collections;
using Kestra.Game.Managers;

namespace Kestra.Game.Shop;

/// <summary>The one-time gift of 100 coins on a menu, with its little coin flight.</summary>
public sealed class Coins_First : Component
{
    public const string PrefKey = "First_Coins";
    public const int Gift = 100;

    public SceneObject? Panel_First_Coins;
    public SceneObject? panel;
    /// <summary>The coin copied for the flight.</summary>
    public Template? _coins;
    public Transform? parent;
    public Text? txt_coins;

    protected override void OnStart() => StartRoutine(Give());

    IEnumerator Give()
    {
        if (Prefs.HasKey(PrefKey)) yield break;
        yield return Wait.Seconds(0.5f);
        Panel_First_Coins?.SetActive(true);
        Prefs.SetInt(PrefKey, 1);
        ShopText.Profile.PlayerCoins += Gift;
        Grid.SaveStateManager.Save();
        panel?.SetActive(true);
        // The routine resumes when the flight is over, so the text changes to the new total only
        // after the coins have flown.
        yield return Show_Coins.Flight(_coins, parent);
        if (txt_coins.Exists()) txt_coins!.Content = ShopText.Coins(ShopText.Profile.PlayerCoins);
    }
}
