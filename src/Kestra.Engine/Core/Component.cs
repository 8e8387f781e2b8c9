using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// The base of every game component. The engine calls the hooks in a fixed order: <see cref="OnCreate"/> when the
/// component first sits on an active object, <see cref="OnEnabled"/>, <see cref="OnStart"/> before its first frame,
/// then each physics step and frame, and <see cref="OnDisabled"/> / <see cref="OnDestroyed"/> at the end.
/// </summary>
public abstract class Component : EngineObject
{
    SceneObject? _owner;
    // The owner's transform and world, kept at binding: hooks read them many times a frame.
    Transform? _transform;
    World? _world;
    internal bool _created, _enabledNow, _started, _startQueued, _asleep;
    internal long _order;
    // A timed wake: due at this scaled time or frame; its serial tells a current wake from one given up.
    internal double _wakeAt;
    internal long _wakeFrame, _sleepSerial;
    internal HookSet _hooks;
    bool _enabled = true;

    // The getters keep their throw in a helper of its own, so that they stay small enough to inline at every caller.
    public SceneObject SceneObject => _owner ?? NotAttached<SceneObject>();
    public Transform Transform => _transform ?? NotAttached<Transform>();
    public World World => _world ?? NotAttached<World>();

    [DoesNotReturn, MethodImpl(MethodImplOptions.NoInlining)]
    T NotAttached<T>() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public override string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Switches the component's frame hooks on or off; its routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner is not null && !_destroyed) World.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabledNow;

    // ---- sleep ----
    // An idle component leaves the per-step lists (physics step, frame, late frame) and so costs nothing a frame,
    // while its contacts, routines, invokes and listeners go on. It wakes when woken, when its timer is due (at the
    // start of a frame's component hooks), or when it is disabled: enabled again it starts awake.

    /// <summary>Off the per-step lists of this world.</summary>
    public bool IsAsleep => _asleep;

    /// <summary>Leaves the per-step lists until <see cref="Wake"/>; only an enabled component sleeps.</summary>
    public void Sleep() { if (_owner is not null) World.Lifecycle.Sleep(this, double.PositiveInfinity, long.MaxValue); }

    /// <summary>Sleeps until <paramref name="seconds"/> of scaled time have passed, or until woken.</summary>
    public void SleepFor(float seconds) { if (_owner is not null) World.Lifecycle.Sleep(this, World.Time.Now + Math.Max(0, seconds), long.MaxValue); }

    /// <summary>Sleeps for <paramref name="frames"/> frames, or until woken.</summary>
    public void SleepFrames(int frames) { if (_owner is not null) World.Lifecycle.Sleep(this, double.PositiveInfinity, World.Time.Frame + Math.Max(1, frames)); }

    /// <summary>Back on the per-step lists; woken during a walk of a list, it is called in that walk if its turn is still to come.</summary>
    public void Wake() { if (_asleep) World.Lifecycle.Wake(this); }

    /// <summary>Wakes it before the next frame's hooks; safe from any thread (one that is not the world's cannot <see cref="Wake"/>).</summary>
    public void WakeSoon() { if (_world is { } world) world.Lifecycle.WakeSoon(this); }

    internal void Bind(SceneObject owner)
    {
        _owner = owner;
        _transform = owner.Transform;
        _world = owner.World;
    }

    // ---- hooks ----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnAnimatorIK(int layer) { }
    protected internal virtual void OnFocusChanged(bool focused) { }

    // ---- components on the same object ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // ---- routines ----
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine, null);

    /// <summary>Starts the named routine method (no parameters, returning <see cref="IEnumerator"/>).</summary>
    public Routine? StartRoutine(string methodName)
    {
        var body = MessageCache.CreateRoutine(this, methodName);
        if (body is null) { Log.Error($"{GetType().Name} has no routine named '{methodName}'."); return null; }
        return World.Routines.Start(this, body, methodName);
    }

    public void StopRoutine(Routine? routine) { if (routine is { } r) World.Routines.Stop(r); }
    public void StopRoutine(string methodName) => World.Routines.StopByName(this, methodName);
    public void StopAllRoutines() => World.Routines.StopAll(this);

    // ---- invoke by name ----
    public void Invoke(string methodName, float delay) => World.Routines.Invoke(this, methodName, delay, -1);
    public void InvokeRepeating(string methodName, float delay, float rate) => World.Routines.Invoke(this, methodName, delay, rate);
    public void CancelInvoke() => World.Routines.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => World.Routines.CancelInvokes(this, methodName);
    public bool IsInvoking(string methodName) => World.Routines.IsInvoking(this, methodName);

    public void SendMessage(string methodName, object? arg = null) => SceneObject.SendMessage(methodName, arg);
    public void BroadcastMessage(string methodName, object? arg = null) => SceneObject.BroadcastMessage(methodName, arg);

    // ---- world operations, callable the way components usually write them ----
    public static void Destroy(EngineObject? obj, float delay = 0) { if (obj.Exists()) World.Of(obj).Lifecycle.Destroy(obj, delay); }
    public static void DestroyImmediate(EngineObject? obj) { if (obj.Exists()) World.Of(obj).Lifecycle.DestroyNow(obj); }

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => (World.Current ?? throw new InvalidOperationException("No world is running on this thread.")).Instantiate(template, position, rotation, parent);

    public static SceneObject Instantiate(Template template, Transform? parent = null)
        => (World.Current ?? throw new InvalidOperationException("No world is running on this thread.")).Instantiate(template, parent);

    public static T? FindObjectOfType<T>() where T : class => World.Current?.FindObjectOfType<T>();
    public static T[] FindObjectsOfType<T>() where T : class => World.Current?.FindObjectsOfType<T>() ?? [];
}
