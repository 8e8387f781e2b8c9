using System.Runtime.CompilerServices;

namespace Kestra.Game.Generic;

/// <summary>
/// A named pool of instances of one template, handed out and taken back instead of made and destroyed. Instances
/// hear "OnPoolCreate" when handed out and "OnPoolRelease" when taken back, with the pool as argument. An
/// instance released while it is already free is not taken twice (it would be handed out twice): a warning says so.
/// </summary>
public sealed class SceneObjectPool : Component
{
    static readonly WorldLocal<Dictionary<string, SceneObjectPool>?> _poolsByName = new();
    // Owners are held weakly, so a pool never keeps a destroyed owner alive.
    static readonly WorldLocal<ConditionalWeakTable<object, Dictionary<Template, float>>?> _ownershipTimestamp = new();

    public string _poolName = "";
    public Template? _template;
    public int _initialCount = 10;
    public bool _parentInstances = true;
    readonly Stack<SceneObject> _instances = new();
    readonly HashSet<SceneObject> _free = [];

    /// <summary>Free instances waiting to be handed out.</summary>
    public int FreeCount => _instances.Count;

    public static SceneObjectPool? GetPool(string name) =>
        _poolsByName.Value is { } pools && pools.TryGetValue(name, out var pool) && pool.Exists() ? pool : null;

    protected override void OnCreate()
    {
        (_poolsByName.Value ??= new(StringComparer.Ordinal))[_poolName] = this;
        if (_template is null) return;
        for (int i = 0; i < _initialCount; i++)
        {
            var instance = Make();
            instance.Transform.SetParent(Transform, keepWorld: false);
            ReleaseInstance(instance, deactivate: true);
        }
    }

    protected override void OnDestroyed()
    {
        if (_poolsByName.Value is { } pools && pools.TryGetValue(_poolName, out var registered) && registered == this) pools.Remove(_poolName);
    }

    public SceneObject GetInstance(Vector3 position, object? owner = null)
    {
        SceneObject? instance = null;
        while (_instances.Count > 0 && instance is null)
        {
            var popped = _instances.Pop();
            _free.Remove(popped);
            if (popped.Exists()) instance = popped;
        }
        instance ??= Make();
        if (owner is not null && _template is not null)
        {
            (_ownershipTimestamp.Value ??= new()).GetOrCreateValue(owner)[_template] = Time.Now;
        }
        instance.Transform.Position = position;
        if (_parentInstances) instance.Transform.SetParent(Transform);
        instance.SetActive(true);
        instance.BroadcastMessage("OnPoolCreate", this);
        return instance;
    }

    public void ReleaseInstance(SceneObject instance, bool deactivate)
    {
        if (!instance.Exists()) return;
        if (_free.Contains(instance))
        {
            Log.Warning($"\"{instance.Name}\" was released to the pool \"{_poolName}\" while already free; the second release is ignored.");
            return;
        }
        instance.BroadcastMessage("OnPoolRelease", this);
        if (deactivate) instance.SetActive(false);
        _instances.Push(instance);
        _free.Add(instance);
    }

    /// <summary>The game time of the owner's last hand-out of this pool's template; 0 when none.</summary>
    public float GetTimestamp(object owner) =>
        _template is not null && _ownershipTimestamp.Value is { } owners && owners.TryGetValue(owner, out var byTemplate) && byTemplate.TryGetValue(_template, out var t) ? t : 0;

    SceneObject Make()
    {
        if (_template is null) throw new InvalidOperationException($"The pool \"{_poolName}\" has no template to make instances from.");
        return World.Instantiate(_template, Transform.Position, Quaternion.Identity);
    }

    public override string ToString() => _poolName;
}
