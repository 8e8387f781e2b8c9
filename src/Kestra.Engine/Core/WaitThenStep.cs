using System.Collections;

namespace Kestra.Engine;

/// <summary>
/// A routine of one wait and then one step, reused from run to run so that starting it makes no iterator: yield
/// <see cref="Restart"/> to a routine; it yields <see cref="Wait"/>, then runs <see cref="Step"/> and ends.
/// </summary>
public abstract class WaitThenStep : IEnumerator
{
    int _stage;

    public object? Current { get; private set; }

    /// <summary>Back to the start, for a new run.</summary>
    public WaitThenStep Restart()
    {
        _stage = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        Current = null;
        switch (_stage)
        {
            case 0:
                _stage = 1;
                Current = Wait();
                return true;
            case 1:
                _stage = 2;
                Step();
                return false;
            default:
                return false;
        }
    }

    void IEnumerator.Reset() => Restart();

    /// <summary>What the run waits on, drawn as it starts.</summary>
    protected abstract object? Wait();

    /// <summary>What the run does once the wait is over.</summary>
    protected abstract void Step();
}
