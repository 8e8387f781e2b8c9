using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;

namespace Kestra.Game.PowerUps;

/// <summary>
/// A player's coin spill as the match bus carries it (<see cref="GameEvent.GearBarf"/>): how many coins went back
/// onto the pitch, as the default whole number, and who spilled them. The one place that knows the payload's keys.
/// </summary>
public readonly record struct CoinSpill(int PlayerID, int Count) : IGameEventPayload<CoinSpill>
{
    const string PlayerIDKey = nameof(EventKeys.PlayerID);

    public EventData ToEventData()
    {
        var d = new EventData(Count);
        d.AddInt(PlayerIDKey, PlayerID);
        return d;
    }

    /// <summary>The spill of a payload; nobody (<see cref="ShotRecord.NoPlayer"/>) and no coins when it names none.</summary>
    public static CoinSpill From(EventData d) => new(d.GetInt(PlayerIDKey, ShotRecord.NoPlayer), d.GetInt(0));
}
