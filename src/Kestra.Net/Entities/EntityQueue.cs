namespace Kestra.Net;

/// <summary>
/// Entities waiting for one pass of the next send (to be packed, or to have their scope tested), each once, in the
/// entities' order: ids rise with it, so the pass sends in the same order as a walk over every entity would, and
/// never touches the entities that wait for nothing.
/// </summary>
internal sealed class EntityQueue(int flag)
{
    List<NetEntity> _waiting = [];
    List<NetEntity> _taken = [];

    public int Count => _waiting.Count;

    public void Add(NetEntity entity)
    {
        if ((entity.Queued & flag) != 0) return;
        entity.Queued |= flag;
        int at = _waiting.Count;
        while (at > 0 && _waiting[at - 1].Id > entity.Id) at--;
        _waiting.Insert(at, entity);
    }

    /// <summary>Takes every entity waiting, for a pass; those added from now on wait for the next.</summary>
    public List<NetEntity> Take()
    {
        _taken.Clear();
        (_waiting, _taken) = (_taken, _waiting);
        foreach (var entity in _taken) entity.Queued &= ~flag;
        return _taken;
    }
}
