using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Player;

/// <summary>
/// A player struck by an attack (<see cref="GameEvent.PlayerHit"/>): the player in the payload's default whole
/// number, the kind of hit under the key "DamageType". The one place that knows the payload's keys.
/// </summary>
/// <param name="PlayerID">The player hit; <see cref="ShotRecord.NoPlayer"/> when the payload names nobody.</param>
/// <param name="Type">The kind of hit, possibly a number no kind has; absent when the payload names none.</param>
public readonly record struct HitTaken(int PlayerID, DamageType? Type) : IGameEventPayload<HitTaken>
{
    const string TypeKey = nameof(DamageType);

    public EventData ToEventData()
    {
        var d = new EventData(PlayerID);
        if (Type is { } type) d.AddInt(TypeKey, (int)type);
        return d;
    }

    public static HitTaken From(EventData d) => new(d.GetInt(ShotRecord.NoPlayer), d.HasKey(TypeKey) ? (DamageType)d.GetInt(TypeKey, 0) : null);
}
