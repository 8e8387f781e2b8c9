using System.Collections;

namespace Kestra.Engine;

/// <summary>A running timed routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine : IWaitCondition
{
    // The enumerator running now, and those it was yielded from (made only when a routine nests another).
    internal IEnumerator Top;
    internal Stack<IEnumerator>? Outer;
    internal readonly Component Owner;
    internal readonly string? Name;
    internal Wait? Waiting;
    internal IWaitCondition? WaitingOn;
    internal double ResumeAt;
    internal long YieldFrame;
    internal bool Done;

    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Top = body;
    }

    public bool IsDone => Done;
}
