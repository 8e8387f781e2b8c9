namespace Kestra.Game.Generic;

/// <summary>
/// The static instance of a persistent manager (<c>ins</c>, <c>instance</c>), kept per world like any
/// <see cref="WorldLocal{T}"/>; its reads are tallied in debug builds, so they stay out of the hot paths.
/// </summary>
public sealed class ManagerSlot<T>
{
    readonly WorldLocal<T> _value = new();

    public T Value
    {
        get
        {
            GlobalReads.Note(GlobalReads.Accessor.StaticInstance);
            return _value.Value;
        }
        set => _value.Value = value;
    }
}
