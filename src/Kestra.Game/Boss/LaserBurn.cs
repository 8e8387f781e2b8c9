using Kestra.Game.Generic.Events;

namespace Kestra.Game.Boss;

/// <summary>
/// An eye laser hurts the player (<see cref="GameEvent.BossPlayerDamage"/>): the health lost as the default decimal,
/// and whether it is the landing's impact as the default flag. The one place that knows the payload's slots.
/// </summary>
/// <param name="Amount">Health lost before the difficulty's multiplier; 0 when the payload says nothing.</param>
/// <param name="Impact">The laser's landing (it also knocks the player down, at most once per cooldown); false for
/// a tick of its fire, and when the payload says nothing.</param>
public readonly record struct LaserBurn(float Amount, bool Impact) : IGameEventPayload<LaserBurn>
{
    public EventData ToEventData()
    {
        var d = new EventData(Amount);
        d.SetBool(Impact);
        return d;
    }

    public static LaserBurn From(EventData d) => new(d.GetFloat(0), d.GetBool(false));
}
