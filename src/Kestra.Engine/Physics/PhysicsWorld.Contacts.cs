/*
 * Turns the overlaps and touches found during a physics step into hook calls on components. The
 * detection code files each pair under its key through the RecordTrigger and RecordContact
 * overloads. Dispatch then compares the filled tables with those of the step before, swaps them,
 * and sends every difference to both sides of the pair. Deliveries share one receiver list, one
 * Collision object and two thread-static argument fields, so they run one after another.
 */
using System.Numerics;

namespace Kestra.Engine;

public sealed partial class PhysicsWorld
{
    // The hook's argument travels beside it, so the guarded call needs no closure.
    [ThreadStatic] static Collider? t_other;
    [ThreadStatic] static Collision? t_collision;
    static readonly Action<Component> TriggerEnterHook = static c => c.OnTriggerEnter(t_other!);
    static readonly Action<Component> TriggerExitHook = static c => c.OnTriggerExit(t_other!);
    static readonly Action<Component> CollisionEnterHook = static c => c.OnCollisionEnter(t_collision!);

    /// <summary>
    /// Each pair of tables trades roles in Dispatch: one is filled during the step, the other holds
    /// the previous step's pairs for comparison.
    /// </summary>
    PairTable _triggers = new(), _lastTriggers = new(), _contacts = new(), _lastContacts = new();
    readonly List<ContactPair> _exits = new(64), _enters = new(64), _hits = new(64);
    readonly List<Component> _receivers = new(16);
    /// <summary>
    /// Reused for every collision call, so a hook that keeps the reference will see it overwritten
    /// by later contacts.
    /// </summary>
    readonly Collision _collision = new();

    void RecordTrigger(Collider a, Collider b) => RecordTrigger(PairKey(a, b), a, b);

    void RecordTrigger(long key, Collider a, Collider b) => RecordTrigger(key, a, b, a._body, b._body);

    /// <summary>
    /// Takes the bodies from the caller, so a kinematic pass can hand over those it kept without
    /// loading the other collider.
    /// </summary>
    void RecordTrigger(long key, Collider a, Collider b, Rigidbody? bodyA, Rigidbody? bodyB) =>
        _triggers.TryAdd(key, a, b, bodyA, bodyB, default, default, default);

    void RecordContact(Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity) =>
        RecordContact(PairKey(a, b), a, b, point, normal, relativeVelocity);

    void RecordContact(long key, Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity) =>
        RecordContact(key, a, b, a._body, b._body, point, normal, relativeVelocity);

    /// <summary>
    /// Respond records before it decides on an impulse, so a pair within reach but already
    /// separating counts too, and the velocity is the one before the bounce.
    /// </summary>
    void RecordContact(long key, Collider a, Collider b, Rigidbody? bodyA, Rigidbody? bodyB, Vector3 point, Vector3 normal, Vector3 relativeVelocity) =>
        _contacts.TryAdd(key, a, b, bodyA, bodyB, point, normal, relativeVelocity);

    /// <summary>Compares this step's pairs with the last step's and calls the hooks: exits, then enters, then collisions.</summary>
    void Dispatch()
    {
        _exits.Clear();
        _enters.Clear();
        _hits.Clear();
        Changes(_lastTriggers, _triggers, _exits);
        Changes(_triggers, _lastTriggers, _enters);
        // Only contacts absent from the last step are hits, so a body resting on a floor is
        // reported once, not every step.
        Changes(_contacts, _lastContacts, _hits);
        (_lastTriggers, _triggers) = (_triggers, _lastTriggers);
        (_lastContacts, _contacts) = (_contacts, _lastContacts);
        // After the swap these names hold the previous step's pairs, which are no longer needed;
        // clearing before it would lose this step's.
        _triggers.Clear(_lastTriggers);
        _contacts.Clear(_lastContacts);

        foreach (var p in _exits)
        {
            // The bodies come from the recorded pair, not from the colliders as they are now.
            SendTrigger(p.A, p.BodyA, p.B, TriggerExitHook, nameof(Component.OnTriggerExit));
            SendTrigger(p.B, p.BodyB, p.A, TriggerExitHook, nameof(Component.OnTriggerExit));
        }
        foreach (var p in _enters)
        {
            SendTrigger(p.A, p.BodyA, p.B, TriggerEnterHook, nameof(Component.OnTriggerEnter));
            SendTrigger(p.B, p.BodyB, p.A, TriggerEnterHook, nameof(Component.OnTriggerEnter));
        }
        foreach (var p in _hits)
        {
            SendCollision(p.A, p.BodyA, p.B, p.BodyB, p.Point, p.Normal, p.RelativeVelocity);
            // The other side sees the contact mirrored: normal (0, 1, 0) with velocity (0, -5, 0)
            // becomes (0, -1, 0) with (0, 5, 0).
            SendCollision(p.B, p.BodyB, p.A, p.BodyA, p.Point, -p.Normal, -p.RelativeVelocity);
        }
    }

    /// <summary>The pairs of <paramref name="now"/> that <paramref name="before"/> lacks, in their recorded order.</summary>
    /// <remarks>Steady pairs are recorded in the same order step after step, so a key in the same place is found
    /// without a probe of the table.</remarks>
    static void Changes(PairTable now, PairTable before, List<ContactPair> into)
    {
        int common = Math.Min(now.Count, before.Count);
        for (int i = now.SharedStart(before); i < now.Count; i++)
        {
            long key = now.KeyAt(i);
            // With keys 5, 7, 9 now and 5, 9 before, 5 matches in place, 7 is looked up and added,
            // and 9, past the shorter table's end, is found by lookup.
            if (i < common && before.KeyAt(i) == key) continue;
            if (!before.Contains(key)) into.Add(now[i]);
        }
    }

    /// <summary>A collider's hooks go to its own object and to the object of the rigidbody that carries it.</summary>
    void SendTrigger(Collider self, Rigidbody? body, Collider other, Action<Component> hook, string name)
    {
        Deliver(self.SceneObject, other, hook, name);
        // An object holding both collider and rigidbody is called once, not twice.
        if (body is not null && body.SceneObject != self.SceneObject) Deliver(body.SceneObject, other, hook, name);
    }

    void SendCollision(Collider self, Rigidbody? body, Collider other, Rigidbody? otherBody, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        _collision.Collider = other;
        _collision.Rigidbody = otherBody;
        _collision.Point = point;
        _collision.Normal = normal;
        _collision.RelativeVelocity = relativeVelocity;
        Deliver(self.SceneObject, _collision, CollisionEnterHook);
        if (body is not null && body.SceneObject != self.SceneObject) Deliver(body.SceneObject, _collision, CollisionEnterHook);
    }

    void Deliver(SceneObject target, Collider other, Action<Component> hook, string name)
    {
        if (!Receivers(target)) return;
        foreach (var c in _receivers)
        {
            // Checked at each turn, because an earlier hook may have destroyed or disabled a
            // component already in the list.
            if (c._destroyed || !c._enabledNow) continue;
            t_other = other;
            Lifecycle.Call(c, hook, name);
        }
        // Lets go of the collider, which the static field would otherwise keep reachable.
        t_other = null;
    }

    void Deliver(SceneObject target, Collision collision, Action<Component> hook)
    {
        if (!Receivers(target)) return;
        foreach (var c in _receivers)
        {
            if (c._destroyed || !c._enabledNow) continue;
            t_collision = collision;
            Lifecycle.Call(c, hook, nameof(Component.OnCollisionEnter));
        }
        t_collision = null;
    }

    /// <summary>The object's components with contact hooks, copied so a hook may add or remove components.</summary>
    bool Receivers(SceneObject target)
    {
        _receivers.Clear();
        // A hook called earlier in the same dispatch may have destroyed the target.
        if (target._destroyed) return false;
        foreach (var c in target._components)
            if ((c._hooks & HookSet.Contacts) != 0) _receivers.Add(c);
        return _receivers.Count > 0;
    }
}
