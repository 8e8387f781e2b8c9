using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Kestra.Engine;

/// <summary>
/// Instances of templates kept for reuse, so an effect or attack made many times a match is built once. Take hands
/// out a free instance of the template, or a new one; Release takes it back instead of destroying it.
/// <para>
/// A reused instance comes back as a new one would, by these rules (the only place they are kept):
/// the root goes under the given parent at the given placement; every transform below it gets back the local pose,
/// and every object its name, tag, layer and active flag, and every component its enabled flag, that the template
/// gave; each component takes a new place in the update order, as if made now; each <see cref="IReusable"/>
/// component resets its own fields and the engine parts it drives; then the lifecycle runs again from creation
/// (<see cref="Component.OnCreate"/>, OnEnabled, OnStart) in creation order.
/// </para>
/// <para>
/// A template is pooled only where those rules are enough: every component of its tree is <see cref="IReusable"/>,
/// but for engine parts that an <see cref="IReusable"/> component of the tree answers for (a renderer it colours);
/// and none would miss its <see cref="Component.OnDestroyed"/> between uses (an animator, a camera), but for an
/// <see cref="IReusable"/> one whose reset does what that destroy would (a collider).
/// A released instance leaves its parent and goes inactive at once, hearing OnDisabled; an instance whose tree
/// changed since it was made (a component or object added or destroyed) is destroyed instead.
/// </para>
/// </summary>
public static class TemplatePool
{
    sealed class Instance(Template template, SceneObject root, SceneObject[] objects, Component[] components, Fresh fresh)
    {
        public readonly Template Template = template;
        public readonly SceneObject Root = root;
        // The tree in creation order, as the template built it.
        public readonly SceneObject[] Objects = objects;
        public readonly Component[] Components = components;
        public readonly Fresh Fresh = fresh;
        public bool Free;
        // Counts the hand-outs, so a timed release meant for an earlier one lets a later one be.
        public int Use;
    }

    /// <summary>
    /// What a fresh instance's tree held, read only once recorded: instances of a template that built the same
    /// values (names and tags the very same strings, poses the same bits) share one.
    /// </summary>
    sealed class Fresh(LocalPose[] poses, ObjectState[] states, bool[] enabled)
    {
        public readonly LocalPose[] Poses = poses;
        public readonly ObjectState[] States = states;
        public readonly bool[] Enabled = enabled;

        public bool Holds(List<SceneObject> objects, List<Component> components)
        {
            if (objects.Count != States.Length || components.Count != Enabled.Length) return false;
            for (int i = 0; i < States.Length; i++)
            {
                var o = objects[i];
                var s = States[i];
                if (!ReferenceEquals(o.Name, s.Name) || !ReferenceEquals(o.Tag, s.Tag) || o.Layer != s.Layer || o.ActiveSelf != s.Active) return false;
                var t = o.Transform;
                if (!SameBits(new LocalPose(t.LocalPosition, t.LocalRotation, t.LocalScale), Poses[i])) return false;
            }
            for (int i = 0; i < Enabled.Length; i++)
                if (components[i].Enabled != Enabled[i]) return false;
            return true;
        }

        static bool SameBits(LocalPose a, LocalPose b) =>
            MemoryMarshal.AsBytes(new ReadOnlySpan<LocalPose>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<LocalPose>(in b)));
    }

    readonly record struct LocalPose(Vector3 Position, Quaternion Rotation, Vector3 Scale);

    readonly record struct ObjectState(string Name, string Tag, int Layer, bool Active);

    sealed class State
    {
        public readonly Dictionary<Template, Stack<Instance>> Free = [];
        public readonly Dictionary<SceneObject, Instance> ByRoot = [];
        public readonly Dictionary<Template, bool> Poolable = [];
        // The last fresh tree recorded of each template, and the lists a tree is gathered into.
        public readonly Dictionary<Template, Fresh> LastFresh = [];
        public readonly List<SceneObject> Objects = [];
        public readonly List<Component> Components = [];
        public readonly List<(Instance Instance, int Use, double Due)> Timed = new(16);
        public bool Ticking;

        // Emptied at a world's end for the thread's next world: the free lists stay under their templates, which
        // worlds share, so a match's pools find theirs grown by the last match (a few; worlds with templates of their
        // own would otherwise leave theirs here for good).
        public void Clear()
        {
            if (Free.Count > MaxKeptTemplates) Free.Clear();
            else foreach (var free in Free.Values) free.Clear();
            ByRoot.Clear();
            Poolable.Clear();
            LastFresh.Clear();
            Objects.Clear();
            Components.Clear();
            Timed.Clear();
            Ticking = false;
        }
    }

    const int MaxKeptTemplates = 32;
    [ThreadStatic] static State? t_spare;

    /// <summary>At a world's end, its objects gone: the pool's tables, emptied, go to the thread's next world.</summary>
    internal static void Retire(World world)
    {
        if (_state.In(world) is not { } state) return;
        using var _ = world.Enter();
        _state.Value = null;
        state.Clear();
        t_spare = state;
    }

    // The world is the current one: both callers found it so.
    static State StateOf(World world)
    {
        if (_state.In(world) is { } state) return state;
        state = t_spare ?? new();
        t_spare = null;
        return _state.Value = state;
    }

    static void EnsureTimer(World world, State state)
    {
        if (state.Ticking) return;
        state.Ticking = true;
        world.AddSystem(new Timer(world, state));
    }

    /// <summary>Takes back the instances whose time is up, at the frame's send point: before its end-of-frame destroys.</summary>
    sealed class Timer(World world, State state) : IFrameSystem
    {
        public FramePoints Points => FramePoints.Send;
        public void OnPoll() { }
        public void OnFixedStep() { }
        public void OnSend()
        {
            var timed = state.Timed;
            // A world stepped after its end no longer holds the tables it handed on.
            if (timed.Count == 0 || _state.In(world) != state) return;
            double now = world.Time.Now;
            using var _ = world.Enter();
            for (int i = timed.Count - 1; i >= 0; i--)
            {
                var (instance, use, due) = timed[i];
                if (due > now) continue;
                timed.RemoveAt(i);
                if (instance.Use == use && !instance.Free) Release(instance.Root);
            }
        }
    }

    static readonly WorldLocal<State?> _state = new();
    static readonly Dictionary<Type, bool> _missesDestroy = [];
    static readonly Lock _typesLock = new();

    /// <summary>A free instance of <paramref name="template"/> placed as asked, or a new one.</summary>
    public static SceneObject Take(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running on this thread.");
        var state = StateOf(world);
        if (state.Free.TryGetValue(template, out var free))
        {
            while (free.Count > 0)
            {
                var instance = free.Pop();
                if (!instance.Root.Exists()) { state.ByRoot.Remove(instance.Root); continue; }
                Reuse(world, instance, position, rotation, parent);
                return instance.Root;
            }
        }
        return Make(world, state, template, position, rotation, parent);
    }

    /// <summary>
    /// An instance that goes back to the pool after <paramref name="seconds"/> of game time, as a destroy with that
    /// delay would: a spawned effect that plays by itself.
    /// </summary>
    public static SceneObject Play(Template template, Vector3 position, Quaternion rotation, float seconds)
    {
        var root = Take(template, position, rotation);
        ReleaseAfter(root, seconds);
        return root;
    }

    /// <summary>
    /// Takes an instance back after <paramref name="seconds"/> of game time, on the frame a destroy with that delay
    /// would have gone; anything not handed out by <see cref="Take"/> is destroyed so.
    /// </summary>
    public static void ReleaseAfter(SceneObject obj, float seconds)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running on this thread.");
        var state = _state.Value;
        if (state is null || !state.ByRoot.TryGetValue(obj, out var instance)) { Component.Destroy(obj, seconds); return; }
        EnsureTimer(world, state);
        state.Timed.Add((instance, instance.Use, world.Time.Now + seconds));
    }

    /// <summary>Takes an instance back for reuse; anything not handed out by <see cref="Take"/> is destroyed as before.</summary>
    public static void Release(SceneObject obj)
    {
        if (!obj.Exists()) return;
        var state = _state.Value;
        if (state is null || !state.ByRoot.TryGetValue(obj, out var instance) || !Unchanged(instance))
        {
            state?.ByRoot.Remove(obj);
            Component.Destroy(obj);
            return;
        }
        if (instance.Free) return;
        instance.Free = true;
        obj.SetActive(false);
        obj.Transform.SetParent(null);
        (state.Free.TryGetValue(instance.Template, out var free) ? free : state.Free[instance.Template] = new()).Push(instance);
    }

    /// <summary>
    /// Makes instances until <paramref name="count"/> are free, so that the uses to come build nothing. They are made
    /// and taken back at once: their creation hooks run, and they start only when handed out. Made under the
    /// <paramref name="parent"/> they will be handed out under, all at once, so that its list of children is grown now too.
    /// </summary>
    public static void Prewarm(Template template, int count, Transform? parent = null)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running on this thread.");
        var state = StateOf(world);
        // A prewarmed pool is mostly one of played effects: their timer is set up now too.
        EnsureTimer(world, state);
        var made = new List<SceneObject>();
        for (int n = FreeCount(template); n < count; n++)
        {
            var root = Make(world, state, template, Vector3.Zero, Quaternion.Identity, parent);
            if (!state.ByRoot.ContainsKey(root)) { Component.DestroyImmediate(root); break; }
            made.Add(root);
        }
        foreach (var root in made) Release(root);
    }

    /// <summary>Free instances of a template in the current world.</summary>
    public static int FreeCount(Template template) =>
        _state.Value is { } state && state.Free.TryGetValue(template, out var free) ? free.Count : 0;

    static SceneObject Make(World world, State state, Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        // Inside a batch of our own, the tree is recorded as built, before any creation hook has run.
        world.Lifecycle.BeginBatch();
        SceneObject root;
        try
        {
            root = world.Instantiate(template, position, rotation, parent);
            if (!state.Poolable.TryGetValue(template, out bool poolable)) state.Poolable[template] = poolable = Poolable(root);
            if (poolable) state.ByRoot[root] = Record(state, template, root);
        }
        finally { world.Lifecycle.EndBatch(); }
        return root;
    }

    static Instance Record(State state, Template template, SceneObject root)
    {
        var objects = state.Objects;
        var components = state.Components;
        Collect(root, objects, components);
        try
        {
            if (!state.LastFresh.TryGetValue(template, out var fresh) || !fresh.Holds(objects, components))
                state.LastFresh[template] = fresh = Snapshot(objects, components);
            return new Instance(template, root, [.. objects], [.. components], fresh);
        }
        finally { objects.Clear(); components.Clear(); }
    }

    static Fresh Snapshot(List<SceneObject> objects, List<Component> components)
    {
        int n = objects.Count;
        var poses = new LocalPose[n];
        var states = new ObjectState[n];
        for (int i = 0; i < n; i++)
        {
            var o = objects[i];
            var t = o.Transform;
            poses[i] = new LocalPose(t.LocalPosition, t.LocalRotation, t.LocalScale);
            states[i] = new ObjectState(o.Name, o.Tag, o.Layer, o.ActiveSelf);
        }
        var enabled = new bool[components.Count];
        for (int i = 0; i < enabled.Length; i++) enabled[i] = components[i].Enabled;
        return new Fresh(poses, states, enabled);
    }

    // Depth first, each object's components before its children's: the order activation creates them in.
    static void Collect(SceneObject obj, List<SceneObject> objects, List<Component> components)
    {
        objects.Add(obj);
        components.AddRange(obj._components);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, objects, components);
    }

    static bool Poolable(SceneObject root)
    {
        var objects = new List<SceneObject>();
        var components = new List<Component>();
        Collect(root, objects, components);
        bool reusable = false;
        long last = long.MinValue;
        foreach (var c in components)
        {
            // Activation must create the tree's components in the order instantiation did.
            if (c._order < last) return false;
            last = c._order;
            if (MissesDestroy(c.GetType()) && c is not IReusable) return false;
            if (c is IReusable) reusable = true;
            else if (c.GetType().Assembly != typeof(Component).Assembly) return false;
        }
        return reusable;
    }

    static bool MissesDestroy(Type type)
    {
        lock (_typesLock)
        {
            if (_missesDestroy.TryGetValue(type, out bool misses)) return misses;
            var m = type.GetMethod(nameof(Component.OnDestroyed), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return _missesDestroy[type] = m is not null && m.DeclaringType != typeof(Component);
        }
    }

    static bool Unchanged(Instance instance)
    {
        int objects = 0, components = 0;
        return Matches(instance, instance.Root, ref objects, ref components) && objects == instance.Objects.Length && components == instance.Components.Length;
    }

    static bool Matches(Instance instance, SceneObject obj, ref int objects, ref int components)
    {
        if (objects >= instance.Objects.Length || instance.Objects[objects++] != obj || obj._destroyed) return false;
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
            if (components >= instance.Components.Length || instance.Components[components++] != comps[i] || comps[i]._destroyed) return false;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (!Matches(instance, children[i].SceneObject, ref objects, ref components)) return false;
        return true;
    }

    static void Reuse(World world, Instance instance, Vector3 position, Quaternion rotation, Transform? parent)
    {
        instance.Free = false;
        instance.Use++;
        var root = instance.Root;
        var fresh = instance.Fresh;
        for (int i = 0; i < instance.Objects.Length; i++)
        {
            var o = instance.Objects[i];
            var s = fresh.States[i];
            if (!ReferenceEquals(o.Name, s.Name)) o.Name = s.Name;
            if (!ReferenceEquals(o.Tag, s.Tag)) o.Tag = s.Tag;
            o.Layer = s.Layer;
            // The root stays off until the end; its children get their own flags while it is.
            if (i > 0) o.SetActive(s.Active);
            var p = fresh.Poses[i];
            var t = o.Transform;
            if (i > 0) { t.LocalPosition = p.Position; t.LocalRotation = p.Rotation; }
            t.LocalScale = p.Scale;
        }
        root.Transform.SetParent(parent, keepWorld: false);
        root.SetPlacement(position, rotation);
        var lifecycle = world.Lifecycle;
        for (int i = 0; i < instance.Components.Length; i++)
        {
            var c = instance.Components[i];
            c.Enabled = fresh.Enabled[i];
            c._created = false;
            c._started = false;
            c._order = lifecycle.NextOrder();
        }
        for (int i = 0; i < instance.Components.Length; i++)
            if (instance.Components[i] is IReusable r) r.ResetForReuse();
        lifecycle.BeginBatch();
        try { root.SetActive(fresh.States[0].Active); }
        finally { lifecycle.EndBatch(); }
    }
}
