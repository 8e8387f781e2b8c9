namespace Kestra.Engine;

/// <summary>
/// Actions posted for the world's next poll, run there in the order they were posted; one posted while they run waits
/// for the poll after. A failing action is logged and the rest still run. Out of the poll walk while nothing is posted,
/// and never walked at the other frame points. Without a world, posted actions only wait.
/// </summary>
public sealed class PostedActions : IFrameSystem
{
    readonly World? _world;
    readonly string _failure;
    List<Action> _pending = [], _running = [];
    bool _asleep;

    /// <param name="failure">Starts the line logged for a failing action, before its exception.</param>
    public PostedActions(World? world, string failure)
    {
        _world = world;
        _failure = failure;
        world?.AddSystem(this);
    }

    public void Post(Action action)
    {
        _pending.Add(action);
        if (!_asleep) return;
        _asleep = false;
        _world!.SetPolled(this, true);
    }

    public void OnPoll()
    {
        if (_pending.Count == 0)
        {
            _asleep = _world is not null;
            _world?.SetPolled(this, false);
            return;
        }
        (_pending, _running) = (_running, _pending);
        foreach (var action in _running)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"{_failure}: {e}"); }
        }
        _running.Clear();
    }

    public void OnFixedStep() { }
    public void OnSend() { }
    public FramePoints Points => FramePoints.Poll;
}
