using Kestra.Game.Catalogue;
using Kestra.Game.Generic.Events;

namespace Kestra.Game.Shop;

/// <summary>
/// A shop item the player asks to buy, to be confirmed (<see cref="GameEvent.PurchaseConfirmation"/>), in the
/// payload's default slots. The one place that knows how it stands in the bag.
/// </summary>
/// <param name="ItemID">The item; -1 when the payload names none.</param>
/// <param name="Price">The price in coins; 0 (free) when absent.</param>
/// <param name="DisplayName">The item's name, shown when no localised name exists; empty when absent.</param>
/// <param name="Icon">The item's picture; absent when the payload's object is no picture name.</param>
public readonly record struct PurchaseOffer(int ItemID, double Price, string DisplayName, string? Icon) : IGameEventPayload<PurchaseOffer>
{
    public const int NoItem = -1;

    public static PurchaseOffer Of(ShopItemInfo item) => new(item.ItemID, item.Price, item.DisplayName, item.Icon);

    public EventData ToEventData()
    {
        var d = new EventData(ItemID);
        d.SetDouble(Price);
        d.SetString(DisplayName);
        d.SetGeneric(Icon);
        return d;
    }

    public static PurchaseOffer From(EventData d) => new(d.GetInt(NoItem), d.GetDouble(0), d.GetString(""), d.GetGeneric() as string);
}
