using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;

namespace Kestra.Game.Shop;

/// <summary>
/// A player stepped on a fresh decal (<see cref="GameEvent.DecalPop"/>): who, as the default whole number, and the
/// decal's picture, as the payload's object. The one place that knows how they stand in the bag.
/// </summary>
/// <param name="PlayerID">The popping player; <see cref="ShotRecord.NoPlayer"/> when nobody is named.</param>
/// <param name="Picture">A sprite of the decal's texture; absent when the decal has none or the object is no sprite.</param>
public readonly record struct DecalPopped(int PlayerID, Sprite? Picture) : IGameEventPayload<DecalPopped>
{
    public EventData ToEventData()
    {
        var d = new EventData(PlayerID);
        d.SetGeneric(Picture);
        return d;
    }

    public static DecalPopped From(EventData d) => new(d.GetInt(ShotRecord.NoPlayer), d.GetGeneric() as Sprite);
}
