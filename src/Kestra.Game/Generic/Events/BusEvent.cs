namespace Kestra.Game.Generic.Events;

/// <summary>A bus event that carries <typeparamref name="T"/>: sender and listener agree on it at compile time.</summary>
public readonly struct BusEvent<T>(GameEvent id) where T : struct, IGameEventPayload<T>
{
    public GameEvent Id => id;

    public override string ToString() => id.ToString();
}

/// <summary>A bus event that carries nothing.</summary>
public readonly struct BusEvent(GameEvent id)
{
    public GameEvent Id => id;

    public override string ToString() => id.ToString();
}
