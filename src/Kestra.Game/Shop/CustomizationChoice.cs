using Kestra.Game.Catalogue;
using Kestra.Game.Generic.Events;

namespace Kestra.Game.Shop;

/// <summary>
/// An item chosen on the customisation screen (<see cref="GameEvent.CustomizationOptionChanged"/>): the item as the
/// payload's object and the profile field it went to under "SaveStateVariableName". The one place that knows how
/// they stand in the bag.
/// </summary>
/// <param name="Item">The chosen item; absent when the payload's object is no item.</param>
/// <param name="SaveStateVariableName">The profile field the item was stored in; "Prop1" when the payload names none.</param>
public readonly record struct CustomizationChoice(ShopItemInfo? Item, string SaveStateVariableName) : IGameEventPayload<CustomizationChoice>
{
    const string FieldKey = "SaveStateVariableName";
    const string NoField = "Prop1";

    public EventData ToEventData()
    {
        var d = new EventData((object?)Item);
        d.AddString(FieldKey, SaveStateVariableName);
        return d;
    }

    public static CustomizationChoice From(EventData d) => new(d.GetGeneric() as ShopItemInfo, d.GetString(FieldKey, NoField));
}
