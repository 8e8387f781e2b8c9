using System.Collections;

namespace Kestra.Engine;

/// <summary>
/// A handle to a started timed routine; yield it from another routine to wait for it to finish. The routine's state
/// is pooled and reused once it has finished: a handle kept after that reads as done, and stopping through it stops
/// nothing, whatever the state runs now.
/// </summary>
public readonly struct Routine : IWaitCondition, IEquatable<Routine>
{
    readonly RoutineState? _state;
    readonly int _generation;

    internal Routine(RoutineState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    /// <summary>The state, while it still runs the routine this handle was given for.</summary>
    internal RoutineState? State => _state is { } s && s.Generation == _generation ? s : null;

    public bool IsDone => State is not { Done: false };

    public bool Equals(Routine other) => _state == other._state && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Routine r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(_state, _generation);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>The running state of one routine, pooled by its world's scheduler; its generation counts its uses.</summary>
internal sealed class RoutineState
{
    // The enumerator running now, and those it was yielded from (made only when a routine nests another).
    internal IEnumerator Top = null!;
    internal Stack<IEnumerator>? Outer;
    internal Component Owner = null!;
    internal string? Name;
    internal Wait? Waiting;
    internal IWaitCondition? WaitingOn;
    // What it waits for, told apart when it yielded, so a frame's check of it tests no types.
    internal RoutineWait Kind;
    internal double ResumeAt;
    // Whether ResumeAt is on the real clock; kept here because a reusable wait may be set again while it runs.
    internal bool ResumeReal;
    internal long YieldFrame;
    internal bool Done;
    internal int Generation;

    internal void Begin(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Top = body;
        Done = false;
        YieldFrame = 0;
        ResumeAt = 0;
        ResumeReal = false;
    }

    /// <summary>Lets go of what the finished routine held and turns every handle to it stale.</summary>
    internal void Retire()
    {
        Generation++;
        Done = true;
        Top = null!;
        Outer?.Clear();
        Owner = null!;
        Name = null;
        Waiting = null;
        WaitingOn = null;
        Kind = RoutineWait.NextFrame;
    }
}

internal enum RoutineWait : byte
{
    NextFrame,
    /// <summary>Seconds, scaled or real, timed from the frame of the yield.</summary>
    Seconds,
    /// <summary>A <see cref="Wait.ConditionWait"/>.</summary>
    Condition,
    /// <summary>An <see cref="IWaitCondition"/> such as another routine.</summary>
    Done,
    /// <summary>A marker of a point after the frame's routines (end of frame, physics step): never resumed there.</summary>
    Marker,
}
