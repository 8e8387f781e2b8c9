using System.Numerics;

namespace Kestra.Engine;

/// <summary>An object in a world: a name, tag, layer, transform and ordered components.</summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> _components = [];
    /// <summary>Changes whenever a component is added or removed, for caches of what the components are.</summary>
    internal int _componentsVersion;
    /// <summary>Creation order within the world; given at the load for an object built ahead of its scene's.</summary>
    internal long _serial;
    // The screen layout's view of this object, its rectangle and outermost canvas, made again once the world's
    // UiShape has moved on: a widget read every frame finds both without looking through its parents' components.
    internal RectTransform? _uiRect;
    internal Canvas? _uiRoot;
    internal int _uiStamp;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    string _name;

    /// <summary>Makes an empty object in the current world's active scene.</summary>
    public SceneObject(string name = "New Object") : this(World.Current ?? throw new InvalidOperationException("No world is running on this thread."), name) { }

    public SceneObject(World world, string name)
    {
        World = world;
        _name = name;
        _serial = world.NextObjectSerial();
        Transform = new Transform(this);
        Scene = world.ActiveScene;
        world.Register(this);
        _activeInHierarchy = true;
    }

    public World World { get; }
    public Transform Transform { get; }
    public override string Name
    {
        get => _name;
        set
        {
            if (!_destroyed) World.Renamed(this, _name, value);
            _name = value;
            World.HierarchyChanged();
        }
    }
    public string Tag
    {
        get => _tag;
        set
        {
            if (!_destroyed) World.Retagged(this, _tag, value);
            _tag = value;
        }
    }
    string _tag = UntaggedTag;

    /// <summary>The tag every object starts with.</summary>
    public const string UntaggedTag = "Untagged";
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(value));
            if (_layer == value) return;
            _layer = value;
            // Pairs kept by the physics hang on layers.
            World.PhysicsIfMade?.FlagsChanged();
        }
    }
    int _layer;

    /// <summary>The scene the object was made in; null for objects kept across scenes.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The object (with its children) survives scene loads. Only meaningful on a root object.</summary>
    public bool KeepAcrossScenes
    {
        get => Transform.Root.SceneObject.Scene is null;
        set
        {
            if (!value) return;
            var root = Transform.Root.SceneObject;
            if (root != this) Log.Warning($"'{Name}' is kept across scenes with its root '{root.Name}'.");
            root.Scene = null;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            World.HierarchyChanged();
            World.Lifecycle.Activated(this);
        }
        else World.Lifecycle.Deactivated(this);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActive();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        World.Lifecycle.Attach(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        World.Lifecycle.Attach(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (!c._destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components) if (!c._destroyed && c.GetType().Name == typeName) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (!c._destroyed && c is T t) list.Add(t);
        return [.. list];
    }

    /// <summary>This object's component or the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // By index: the read-only list's enumerator would be boxed at every call.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components) if (!c._destroyed && c is T t) list.Add(t);
        var own = Transform;
        for (int i = 0; i < own.ChildCount; i++) own.GetChild(i).SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object's component or the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- messages by name ----

    /// <summary>Calls the named method on every component of this object that has one.</summary>
    public void SendMessage(string method, object? arg = null)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c._destroyed) MessageCache.TryCall(c, method, arg);
        }
    }

    /// <summary>Calls the named method on this object and all its active descendants.</summary>
    public void BroadcastMessage(string method, object? arg = null)
    {
        if (!_activeInHierarchy) return;
        SendMessage(method, arg);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.BroadcastMessage(method, arg);
    }

    // ---- queries over the world ----

    /// <summary>An active object by name anywhere in the current world.</summary>
    public static SceneObject? Find(string name) => World.Current?.FindObject(name);
    public static SceneObject? FindWithTag(string tag) => World.Current?.FindWithTag(tag);
    public static SceneObject[] FindAllWithTag(string tag) => World.Current?.FindAllWithTag(tag) ?? [];

    internal void SetPlacement(Vector3 position, Quaternion rotation) { Transform.Position = position; Transform.Rotation = rotation; }
}
