/*
 * Registers one refresh for two bus events and rereads the balance from the profile each time, so
 * the handlers need nothing from the event itself.
 */
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Shop;

/// <summary>The menus' coin counter: follows the profile's coins whenever they change.</summary>
public sealed class K_NativeCoinAmount : Component
{
    public Text? Label;

    protected override void OnStart()
    {
        var bus = ShopText.Bus;
        bus.Listen(MatchEvents.SaveStateLoaded, () => Refresh());
        bus.Listen(MatchEvents.CoinsUpdated, () => Refresh());
        // Covers a profile that finished loading before these listeners were registered.
        if (Grid.SaveStateManager.StateLoaded) Refresh();
    }

    void Refresh()
    {
        if (!this.Exists() || !Label.Exists()) return;
        try { Label!.Content = ShopText.Coins(ShopText.Profile.PlayerCoins); }
        catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException) { Log.Warning(ex.Message); }
    }
}
