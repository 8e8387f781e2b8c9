using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;

namespace Kestra.Game.PowerUps;

/// <summary>
/// A power-up gone from the pitch (<see cref="GameEvent.PowerUpPickup"/>): the picker in the payload's default
/// whole number, the power-up's name in its default text.
/// </summary>
/// <param name="PlayerID">
/// The picker; <see cref="ShotRecord.NoPlayer"/> when nobody took it (it expired) or the payload names nobody.
/// </param>
/// <param name="Name">The power-up's name, its key in the text tables; empty when the payload carries none.</param>
public readonly record struct PowerUpPick(int PlayerID, string Name) : IGameEventPayload<PowerUpPick>
{
    /// <summary>The power-up expired untaken.</summary>
    public static PowerUpPick Nobody => new(ShotRecord.NoPlayer, "");

    public EventData ToEventData()
    {
        var d = new EventData(PlayerID);
        d.SetString(Name);
        return d;
    }

    public static PowerUpPick From(EventData d) => new(d.GetInt(ShotRecord.NoPlayer), d.GetString(""));
}
