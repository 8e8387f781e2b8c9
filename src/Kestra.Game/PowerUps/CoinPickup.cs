using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;

namespace Kestra.Game.PowerUps;

/// <summary>
/// Coins credited to a player where the match is shown (<see cref="GameEvent.GearPickup"/>): the player in the
/// payload's default whole number, the count in its default fraction.
/// </summary>
/// <param name="PlayerID">Who gets them; <see cref="ShotRecord.NoPlayer"/> when the payload names nobody.</param>
/// <param name="Count">How many; a payload without a count credits one, a fraction rounds half to even.</param>
public readonly record struct CoinPickup(int PlayerID, int Count) : IGameEventPayload<CoinPickup>
{
    public EventData ToEventData()
    {
        var d = new EventData(PlayerID);
        d.SetFloat(Count);
        return d;
    }

    public static CoinPickup From(EventData d) => new(d.GetInt(ShotRecord.NoPlayer), (int)Math.Round(d.GetFloat(1), MidpointRounding.ToEven));
}
