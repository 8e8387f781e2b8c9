using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Kestra.Engine;

public sealed partial class PhysicsWorld
{
    // Closer than this counts as touching.
    const float Skin = 0.01f;
    // How much deeper than at the start of a move a sweep sample must be to count as a hit.
    const float HitTolerance = 1e-4f;
    // Impacts slower than this do not bounce, so bodies come to rest.
    const float BounceThreshold = 1f;
    const int MaxSweepSamples = 64;
    const float MinSweepSpacing = 0.02f;
    const byte NoPair = 0, SolidPair = 1, TriggerPair = 2;

    readonly ColliderList _near = new();
    const int FirstPairKinds = 256;
    float[] _startSeparation = SpareArrays<float>.Take(FirstPairKinds);
    byte[] _pairKind = SpareArrays<byte>.Take(FirstPairKinds);

    void Integrate(Rigidbody b, float dt)
    {
        float invMass = 1f / b.Mass;
        b._inverseInertia = InverseInertia(b, CollidersOf(b));
        var accel = b._acceleration + b._force * invMass;
        if (b.UseGravity) accel += _gravity;
        var w = b.AngularVelocity + (b._torque * dt + b._angularImpulse) * b._inverseInertia + b._angularAcceleration * dt;
        b._force = b._acceleration = b._torque = b._angularImpulse = b._angularAcceleration = Vector3.Zero;

        var v0 = b.FreezeLinear(b.Velocity);
        var v = (v0 + accel * dt) / (1 + b.Drag * dt);
        w /= 1 + b.AngularDrag * dt;
        float spin = w.Length();
        if (spin > b.MaxAngularSpeed) w *= b.MaxAngularSpeed / spin;
        b.SetMotion(b.FreezeLinear(v), b.FreezeAngular(w));

        var offset = Vector3.Zero;
        if (b.DetectCollisions && b._colliderCount > 0)
        {
            // A body held by a contact moves at its resolved velocity; a free one follows the exact arc of the step.
            if (ResolveTouching(b, ref offset, dt)) v0 = b.Velocity;
            Sweep(b, ref offset, b.FreezeLinear((v0 + b.Velocity) * (0.5f * dt)), b.Velocity - v0, dt);
        }
        else offset = b.FreezeLinear((v0 + b.Velocity) * (0.5f * dt));

        bool moved = offset != Vector3.Zero;
        if (moved)
        {
            b._position += offset;
            b.Transform.Position = b._position;
        }
        w = b.AngularVelocity;
        spin = w.Length();
        if (spin * dt > 1e-7f)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / spin, spin * dt);
            b.Transform.Rotation = Quaternion.Normalize(Quaternion.Concatenate(b.Transform.Rotation, turn));
            moved = true;
        }
        if (!moved) return;
        foreach (var c in CollidersOf(b)) Refresh(c);
        foreach (var c in CollidersOf(b)) Placed(c);
    }

    static float InverseInertia(Rigidbody b, ReadOnlySpan<Collider> colliders)
    {
        float m = b.Mass, inertia = 0;
        foreach (var c in colliders)
        {
            if (c.IsTrigger) continue;
            ref readonly var s = ref c._shape;
            inertia = s.Kind switch
            {
                ShapeKind.Sphere => 0.4f * m * s.Radius * s.Radius,
                ShapeKind.Capsule => m * (0.4f * s.Radius * s.Radius + (s.P1 - s.P0).LengthSquared() / 12f),
                _ => 2f / 9f * m * s.Half.LengthSquared(),
            };
            break;
        }
        if (inertia <= 1e-9f) inertia = 0.1f * m;
        return 1f / inertia;
    }

    /// <summary>Contacts at the body's start position: pushes it out of what it sank into and stops it moving inwards.</summary>
    bool ResolveTouching(Rigidbody b, ref Vector3 offset, float dt)
    {
        var colliders = CollidersOf(b);
        BodyBounds(colliders, offset, out var min, out var max);
        b._keptTouch.Entries ??= TakeKept();
        _grid.Query(min - new Vector3(Skin), max + new Vector3(Skin), _near, ref b._keptTouch);
        bool touched = false;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            bool pushed = false;
            foreach (var ca in colliders)
            {
                if (ca.IsTrigger) continue;
                var sa = ca._shape;
                sa.Translate(offset);
                for (int j = 0; j < _near.Count; j++)
                {
                    var cb = _near[j];
                    if (cb.IsTrigger || !Interacts(ca, cb, b) || !sa.AabbOverlaps(cb._shape, Skin)) continue;
                    float sep = Geometry.Separation(sa, cb._shape, out var n, out var point);
                    if (sep >= Skin) continue;
                    touched |= Respond(b, ca, cb, n, point, b._position + offset, sep, dt);
                    if (sep < 0)
                    {
                        var push = b.FreezeLinear(n * -sep);
                        offset += push;
                        sa.Translate(push);
                        pushed = true;
                    }
                }
            }
            if (!pushed) break;
        }
        return touched;
    }

    /// <summary>
    /// Moves a body along <paramref name="move"/> in samples no longer than its thinnest collider, so it can pass
    /// through nothing; stops at the first solid hit, responds, and goes on with what is left of the step.
    /// </summary>
    /// <remarks><paramref name="change"/> is what gravity, forces and drag add to the velocity over the whole step:
    /// an impact meets the velocity of its moment, and the rest of the change follows after it.</remarks>
    void Sweep(Rigidbody b, ref Vector3 offset, Vector3 move, Vector3 change, float dt)
    {
        float spacing = MinSweepSpacing;
        bool first = true;
        var colliders = CollidersOf(b);
        foreach (var c in colliders)
        {
            float thin = c._shape.Thinnest;
            if (first || thin < spacing) spacing = thin;
            first = false;
        }
        spacing = MathF.Max(spacing, MinSweepSpacing);
        float left = 1f;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            float length = move.Length();
            BodyBounds(colliders, offset, out var min, out var max);
            min = Vector3.Min(min, min + move) - new Vector3(Skin);
            max = Vector3.Max(max, max + move) + new Vector3(Skin);
            b._keptSweep.Entries ??= TakeKept();
            _grid.Query(min, max, _near, ref b._keptSweep);
            ClassifyPairs(b, offset);
            if (length <= 1e-7f) { DetectTriggers(b, offset); return; }

            int samples = Math.Clamp((int)MathF.Ceiling(length / spacing), 1, MaxSweepSamples);
            float clear = 0, hit = -1;
            for (int k = 1; k <= samples; k++)
            {
                float t = (float)k / samples;
                if (SolidHit(b, offset + move * t)) { hit = t; break; }
                DetectTriggers(b, offset + move * t);
                clear = t;
            }
            if (hit < 0) { offset += move; return; }

            float lo = clear, hi = hit;
            for (int i = 0; i < 8; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (SolidHit(b, offset + move * mid)) hi = mid; else lo = mid;
            }
            if (lo > clear) DetectTriggers(b, offset + move * lo);
            var later = change * (left * (1 - lo));
            b.SetMotion(b.Velocity - later, b.AngularVelocity);
            RespondAt(b, offset + move * hi, dt);
            b.SetMotion(b.FreezeLinear(b.Velocity + later), b.AngularVelocity);
            offset += move * lo;
            left *= 1 - lo;
            move = b.FreezeLinear(b.Velocity * (dt * left));
        }
    }

    /// <summary>Sorts the pairs of the body's colliders and the nearby ones, and notes each solid pair's starting distance.</summary>
    void ClassifyPairs(Rigidbody b, Vector3 offset)
    {
        var colliders = CollidersOf(b);
        int m = _near.Count, size = colliders.Length * m;
        if (_pairKind.Length < size)
        {
            int n = Math.Max(size, _pairKind.Length * 2);
            _pairKind = new byte[n];
            _startSeparation = new float[n];
        }
        for (int i = 0; i < colliders.Length; i++)
        {
            var ca = colliders[i];
            var sa = ca._shape;
            sa.Translate(offset);
            for (int j = 0; j < m; j++)
            {
                var cb = _near[j];
                int k = i * m + j;
                if (!Interacts(ca, cb, b)) { _pairKind[k] = NoPair; continue; }
                if (ca.IsTrigger || cb.IsTrigger) { _pairKind[k] = TriggerPair; continue; }
                _pairKind[k] = SolidPair;
                _startSeparation[k] = sa.AabbOverlaps(cb._shape, Skin) ? Geometry.Separation(sa, cb._shape, out _, out _) : float.MaxValue;
            }
        }
    }

    bool SolidHit(Rigidbody b, Vector3 offset)
    {
        int m = _near.Count;
        var colliders = CollidersOf(b);
        for (int i = 0; i < colliders.Length; i++)
        {
            var sa = colliders[i]._shape;
            sa.Translate(offset);
            for (int j = 0; j < m; j++)
            {
                int k = i * m + j;
                if (_pairKind[k] != SolidPair) continue;
                var cb = _near[j];
                if (!sa.AabbOverlaps(cb._shape)) continue;
                float sep = Geometry.Separation(sa, cb._shape, out _, out _);
                if (sep < MathF.Min(0, _startSeparation[k]) - HitTolerance) return true;
            }
        }
        return false;
    }

    void DetectTriggers(Rigidbody b, Vector3 offset)
    {
        int m = _near.Count;
        var colliders = CollidersOf(b);
        for (int i = 0; i < colliders.Length; i++)
        {
            var ca = colliders[i];
            var sa = ca._shape;
            sa.Translate(offset);
            for (int j = 0; j < m; j++)
            {
                if (_pairKind[i * m + j] != TriggerPair) continue;
                var cb = _near[j];
                if (sa.AabbOverlaps(cb._shape) && Geometry.Overlaps(sa, cb._shape)) RecordTrigger(ca, cb);
            }
        }
    }

    /// <summary>Responds to every solid contact at the pose where a sweep hit.</summary>
    void RespondAt(Rigidbody b, Vector3 offset, float dt)
    {
        int m = _near.Count;
        var colliders = CollidersOf(b);
        for (int i = 0; i < colliders.Length; i++)
        {
            var ca = colliders[i];
            var sa = ca._shape;
            sa.Translate(offset);
            for (int j = 0; j < m; j++)
            {
                if (_pairKind[i * m + j] != SolidPair) continue;
                var cb = _near[j];
                if (!sa.AabbOverlaps(cb._shape, Skin)) continue;
                float sep = Geometry.Separation(sa, cb._shape, out var n, out var point);
                if (sep < Skin) Respond(b, ca, cb, n, point, b._position + offset, sep, dt);
            }
        }
    }

    /// <summary>
    /// The impulse of one contact on a dynamic body (normal <paramref name="n"/> points at it): bounce or stop along
    /// the normal, Coulomb friction across it. Spheres also spin from friction, so a ball rolls.
    /// Returns whether the contact pushed back.
    /// </summary>
    bool Respond(Rigidbody a, Collider ca, Collider cb, Vector3 n, Vector3 point, Vector3 positionA, float gap, float dt)
    {
        var other = cb._body;
        bool dynamicB = other is { IsKinematic: false };
        float invMa = 1f / a.Mass, invMb = dynamicB ? 1f / other!.Mass : 0;
        float invIa = ca._shape.Kind == ShapeKind.Sphere ? a._inverseInertia : 0;
        float invIb = dynamicB && cb._shape.Kind == ShapeKind.Sphere ? other!._inverseInertia : 0;
        var ra = point - positionA;
        var rb = dynamicB ? point - other!._position : Vector3.Zero;

        var rel = PointVelocity(a, ra, invIa) - OtherVelocity(other, rb, invIb);
        RecordContact(ca, cb, point, n, rel);
        float vn = Vector3.Dot(rel, n);
        // A gap may close this step, but no further.
        float allowed = -MathF.Max(gap, 0) / dt;
        if (vn >= allowed) return false;

        float bounce = -vn > BounceThreshold ? (ca.Bounciness + cb.Bounciness) * 0.5f : 0;
        float target = bounce > 0 ? -bounce * vn : allowed;
        float jn = (target - vn) / (invMa + invMb);
        var va = a.Velocity + n * (jn * invMa);
        var wa = a.AngularVelocity;
        Vector3 vb = default, wb = default;
        if (dynamicB) { vb = other!.Velocity - n * (jn * invMb); wb = other.AngularVelocity; }

        var pointA = invIa > 0 ? va + Vector3.Cross(wa, ra) : va;
        var pointB = !dynamicB ? OtherVelocity(other, rb, 0) : invIb > 0 ? vb + Vector3.Cross(wb, rb) : vb;
        var relAfter = pointA - pointB;
        var slip = relAfter - n * Vector3.Dot(relAfter, n);
        float slipSpeed = slip.Length();
        if (slipSpeed > 1e-6f)
        {
            var t = slip / slipSpeed;
            float kt = invMa + invMb + invIa * Vector3.Cross(ra, t).LengthSquared() + invIb * Vector3.Cross(rb, t).LengthSquared();
            float jt = MathF.Min(slipSpeed / kt, (ca.Friction + cb.Friction) * 0.5f * jn);
            var impulse = t * -jt;
            va += impulse * invMa;
            wa += Vector3.Cross(ra, impulse) * invIa;
            if (dynamicB)
            {
                vb -= impulse * invMb;
                wb -= Vector3.Cross(rb, impulse) * invIb;
            }
        }
        a.SetMotion(a.FreezeLinear(va), a.FreezeAngular(wa));
        if (dynamicB) other!.SetMotion(other.FreezeLinear(vb), other.FreezeAngular(wb));
        return true;
    }

    static Vector3 PointVelocity(Rigidbody b, Vector3 r, float invInertia) =>
        invInertia > 0 ? b.Velocity + Vector3.Cross(b.AngularVelocity, r) : b.Velocity;

    static Vector3 OtherVelocity(Rigidbody? b, Vector3 r, float invInertia) => b switch
    {
        null => Vector3.Zero,
        { IsKinematic: true } => b._kinematicVelocity,
        _ => PointVelocity(b, r, invInertia),
    };

    /// <summary>A kinematic body's overlaps: triggers, and touches of solid static or kinematic colliders (reported, not resolved).</summary>
    /// <remarks>
    /// A collider keeps the colliders its bounds met, in the grid's order, with the shape tests' answers. While it has
    /// not moved and nothing changed near it since the last pass, the grid is not asked again and no shape is tested
    /// again: the same colliders in the same order give the same pairs. What each pair gave is kept too, while no flag
    /// it hangs on (layers, triggers, ignored pairs, bodies and their flags, validity) changed anywhere in the world;
    /// pairs whose shapes are known apart give nothing whatever the flags say. On a server with many matches each
    /// collider is cold in the cache, so loads of the other collider and its object count more than arithmetic here.
    /// </remarks>
    /// <returns>Whether every pair it has is known apart (or it has none); <paramref name="box"/> is the box around its colliders.</returns>
    bool DetectKinematic(Rigidbody b, out Box box)
    {
        var colliders = CollidersOf(b);
        bool settled = true;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < colliders.Length; i++)
        {
            var ca = colliders[i];
            var near = ca._near ??= TakeNear();
            ca._kept.Entries ??= TakeKept();
            bool flagsKept = ca._nearFlags == _flagsVersion;
            ca._nearFlags = _flagsVersion;
            // A shape unchanged since the last pass is the one its pairs were found for.
            if (ca._nearPass != _detectionPass - 1 || ca._nearVersion != ca._shapeVersion || ChangedNear(ca._shape))
            {
                // The grid tests each answer's bounds against the query box, which is this shape's: no test is left.
                _grid.Query(ca._shape.Min, ca._shape.Max, _near, ref ca._kept);
                int count = 0, id = ca._id;
                for (int j = 0; j < _near.Count; j++)
                {
                    var cb = _near[j];
                    if (cb == ca) continue;
                    if (count == near.Length) { Array.Resize(ref near, count * 2); ca._near = near; }
                    // Each field set in place (what the slot held was found for the old shape): no clearing first,
                    // and no whole copy, with its write barriers, of a pair made on the stack.
                    ref var pair = ref near[count++];
                    // The same collider in the same place falls under the same rules while no flag changes (see
                    // below): only its shape's answers are asked again. A moving player meets the same colliders step
                    // after step, and so need not load them and their objects for their flags.
                    if (pair.Other != cb)
                    {
                        pair.Other = cb;
                        pair.OtherBody = null;
                        pair.Rule = NearPair.Unknown;
                    }
                    pair.Gives = NearPair.Unknown;
                    pair.Key = PairKeyOf(id, _near.IdAt(j));
                    pair.Overlap = NearPair.Unknown;
                    pair.HasSeparation = false;
                    pair.Normal = pair.Point = default;
                }
                // The slots past the new end let go of their colliders.
                if (ca._nearCount > count) Array.Clear(near, count, ca._nearCount - count);
                ca._nearCount = count;
                ca._nearVersion = ca._shapeVersion;
            }
            ca._nearPass = _detectionPass;
            foreach (ref var pair in near.AsSpan(0, ca._nearCount))
            {
                // What the flags made of a pair holds while none changed: forgotten for pairs known apart too, as a
                // rebuild keeps it for the same collider.
                if (!flagsKept) pair.Rule = NearPair.Unknown;
                if (pair.Overlap == NearPair.No) continue;
                if (!flagsKept || pair.Gives == NearPair.Unknown) pair.Gives = Outcome(ca, b, ref pair);
                if (pair.Gives == NearPair.Trigger) RecordTrigger(pair.Key, ca, pair.Other, ca._body, pair.OtherBody);
                else if (pair.Gives == NearPair.Contact)
                    RecordContact(pair.Key, ca, pair.Other, ca._body, pair.OtherBody, pair.Point, pair.Normal, b._kinematicVelocity - OtherVelocity(pair.OtherBody, default, 0));
                // Shapes known apart give nothing whatever the flags say; any other pair may.
                if (pair.Overlap != NearPair.No) settled = false;
            }
            // A body's colliders are valid as of the sync, and the box is only compared.
            min = Lower(min, ca._shape.Min);
            max = Upper(max, ca._shape.Max);
        }
        box = new Box(min, max);
        return settled;
    }

    /// <summary>What a kinematic collider's pair gives this pass, asking the shape tests the first time they matter.</summary>
    sbyte Outcome(Collider ca, Rigidbody b, ref NearPair pair)
    {
        var cb = pair.Other;
        if (pair.Rule == NearPair.Unknown)
        {
            pair.OtherBody = cb._body;
            pair.Rule = Rule(ca, cb, b, pair.Key);
        }
        if (pair.Rule == NearPair.Never) return NearPair.Nothing;
        if (pair.Overlap == NearPair.Unknown) pair.Overlap = Geometry.Overlaps(ca._shape, cb._shape) ? NearPair.Yes : NearPair.No;
        if (pair.Overlap == NearPair.No) return NearPair.Nothing;
        if (pair.Rule == NearPair.Trigger) return NearPair.Trigger;
        if (!pair.HasSeparation)
        {
            Geometry.Separation(ca._shape, cb._shape, out pair.Normal, out pair.Point);
            pair.HasSeparation = true;
        }
        return NearPair.Contact;
    }

    /// <summary>What the flags make of a kinematic collider's pair, whatever the shapes: never anything, a trigger, or a contact.</summary>
    sbyte Rule(Collider ca, Collider cb, Rigidbody b, long key)
    {
        if (!Interacts(ca, cb, b, key)) return NearPair.Never;
        bool trigger = ca.IsTrigger || cb.IsTrigger;
        // Dynamic bodies report their own solid contacts.
        if (!trigger && cb._body is { IsKinematic: false }) return NearPair.Never;
        return trigger ? NearPair.Trigger : NearPair.Contact;
    }

    // ---- what changed since the last detection pass ----

    const int MaxChanges = 256;
    Box[] _changes = SpareArrays<Box>.Take(MaxChanges);
    int _changeCount;
    bool _changesOverflowed;
    // The box around all the changes: what misses it misses each of them.
    Vector3 _changedMin = new(float.PositiveInfinity), _changedMax = new(float.NegativeInfinity);
    long _detectionPass;

    /// <summary>A collider was filed, reshaped or taken out within these bounds.</summary>
    void NoteChange(Vector3 min, Vector3 max)
    {
        if (_changeCount == MaxChanges) { _changesOverflowed = true; return; }
        _changes[_changeCount++] = new Box(min, max);
        // Every change is a filed shape's box, and the union is only compared.
        _changedMin = Lower(_changedMin, min);
        _changedMax = Upper(_changedMax, max);
    }

    bool ChangedNear(in Shape s) => ChangedNear(new Box(s.Min, s.Max));

    bool ChangedNear(in Box b)
    {
        if (_changesOverflowed) return true;
        if (!Overlaps(b, _changedMin, _changedMax)) return false;
        foreach (ref readonly var box in _changes.AsSpan(0, _changeCount))
            if (Overlaps(b, box.Min, box.Max)) return true;
        return false;
    }

    // The same comparisons as Shape.AabbOverlaps.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Overlaps(in Box b, Vector3 min, Vector3 max) =>
        b.Min.X <= max.X && b.Max.X >= min.X && b.Min.Y <= max.Y && b.Max.Y >= min.Y && b.Min.Z <= max.Z && b.Max.Z >= min.Z;

    void EndDetectionPass()
    {
        _detectionPass++;
        _changeCount = 0;
        _changesOverflowed = false;
        _changedMin = new(float.PositiveInfinity);
        _changedMax = new(float.NegativeInfinity);
    }

    /// <summary>Whether a body's collider can meet another one at all.</summary>
    bool Interacts(Collider ca, Collider cb, Rigidbody body) =>
        cb != ca && Meets(ca, cb, body) && !(BothIgnoreSome(ca, cb) && _ignoredPairs.Contains(PairKey(ca, cb)));

    /// <summary>The same for two different colliders whose pair key is known.</summary>
    bool Interacts(Collider ca, Collider cb, Rigidbody body, long key) =>
        Meets(ca, cb, body) && !(BothIgnoreSome(ca, cb) && _ignoredPairs.Contains(key));

    bool Meets(Collider ca, Collider cb, Rigidbody body)
    {
        if (!cb._valid) return false;
        var ob = cb._body;
        if (ob == body || ob is { DetectCollisions: false }) return false;
        // A scene object's layer is always 0 to 31.
        return (_layerCollisions[ca.Layer] & (1u << cb.Layer)) != 0;
    }

    // The machine's own minimum and maximum, for boxes around finite shapes' boxes. With no NaN among them they differ
    // from Vector3.Min and Max only in the sign of a zero, which a comparison does not see and which adding or taking
    // away a margin wipes out; so they serve boxes that are only compared, or moved out by a margin first.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 Lower(Vector3 a, Vector3 b) => Vector128.MinNative(a.AsVector128(), b.AsVector128()).AsVector3();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 Upper(Vector3 a, Vector3 b) => Vector128.MaxNative(a.AsVector128(), b.AsVector128()).AsVector3();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool BothIgnoreSome(Collider a, Collider b) => a._ignored is { Count: > 0 } && b._ignored is { Count: > 0 };

    /// <remarks>A body's colliders are valid as of the sync; their box is moved out by the skin before any use.</remarks>
    static void BodyBounds(ReadOnlySpan<Collider> colliders, Vector3 offset, out Vector3 min, out Vector3 max)
    {
        min = new(float.PositiveInfinity);
        max = new(float.NegativeInfinity);
        foreach (var c in colliders)
        {
            min = Lower(min, c._shape.Min);
            max = Upper(max, c._shape.Max);
        }
        min += offset;
        max += offset;
    }
}
