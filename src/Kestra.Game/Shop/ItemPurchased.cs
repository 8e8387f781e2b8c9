using Kestra.Game.Generic.Events;

namespace Kestra.Game.Shop;

/// <summary>
/// A purchase confirmed and paid (<see cref="GameEvent.PurchaseConfirmed"/>), as the payload's default whole number.
/// The one place that knows how it stands in the bag.
/// </summary>
/// <param name="ItemID">The item bought; <see cref="PurchaseOffer.NoItem"/> when the payload names none.</param>
public readonly record struct ItemPurchased(int ItemID) : IGameEventPayload<ItemPurchased>
{
    public EventData ToEventData() => new(ItemID);

    public static ItemPurchased From(EventData d) => new(d.GetInt(PurchaseOffer.NoItem));
}
