using Kestra.Game.Generic.Events;

namespace Kestra.Game.Shop;

/// <summary>The events of the match bus whose payloads this folder defines, declared once (see <see cref="MatchEvents"/>).</summary>
public static class ShopEvents
{
    public static readonly BusEvent<DecalPopped> DecalPop = new(GameEvent.DecalPop);
    public static readonly BusEvent<PurchaseOffer> PurchaseConfirmation = new(GameEvent.PurchaseConfirmation);
    public static readonly BusEvent<ItemPurchased> PurchaseConfirmed = new(GameEvent.PurchaseConfirmed);
    public static readonly BusEvent<CustomizationChoice> CustomizationOptionChanged = new(GameEvent.CustomizationOptionChanged);
}
