using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Kestra.Engine;

/// <summary>
/// One step's collider pairs, in the order they were first recorded (the order their hooks are called in), found
/// by their packed pair key. Open addressing over flat arrays: a cleared table keeps its arrays, so a steady scene
/// allocates nothing.
/// </summary>
/// <remarks>
/// A step's pairs mostly come in the order of the step before. While every pair so far has come at its place in the
/// table it follows (the last step's), each new one is known to be new without a probe, and goes in without a slot:
/// the slots are filled only once a pair comes out of order or a lookup needs them. On a server each match's tables
/// are cold, and the slots are the loads a steady step then saves.
/// </remarks>
internal sealed class PairTable
{
    // Room for the busiest steps of a match from the start, so the table does not grow once under way.
    const int Capacity = 128;

    // Slot -> entry index + 1 (0 = empty); entries hold their key, their slot and the pair.
    int[] _slots = SpareArrays<int>.Take(Capacity * 2);
    long[] _keys = SpareArrays<long>.Take(Capacity);
    int[] _slotOf = SpareArrays<int>.Take(Capacity);
    ContactPair[] _pairs = SpareArrays<ContactPair>.Take(Capacity);
    int _count;
    // The entries before this one have their slots filled.
    int _indexed;
    // The entries before this one may still hold pairs of an earlier step.
    int _held;
    // The table whose order this one follows while it holds a run of that table's first keys (null: it does not).
    PairTable? _follows;

    public int Count => _count;

    public ref readonly ContactPair this[int index] => ref _pairs[index];

    public long KeyAt(int index) => _keys[index];

    /// <summary>How many keys at the start this table and <paramref name="other"/> hold in the same places.</summary>
    /// <remarks>Steady steps record their pairs in the same order: four keys a comparison. Inlined into the dispatch's
    /// three comparisons a step.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int SharedStart(PairTable other)
    {
        int n = Math.Min(_count, other._count), i = 0;
        ref long mine = ref MemoryMarshal.GetArrayDataReference(_keys);
        ref long theirs = ref MemoryMarshal.GetArrayDataReference(other._keys);
        for (; i + 4 <= n; i += 4)
            if (Vector256.LoadUnsafe(ref mine, (nuint)i) != Vector256.LoadUnsafe(ref theirs, (nuint)i)) break;
        while (i < n && Unsafe.Add(ref mine, i) == Unsafe.Add(ref theirs, i)) i++;
        return i;
    }

    public bool Contains(long key)
    {
        if (_indexed != _count) IndexAll();
        int mask = _slots.Length - 1;
        for (int s = KeyComparer.Slot(key, mask); ; s = (s + 1) & mask)
        {
            int e = _slots[s];
            if (e == 0) return false;
            if (_keys[e - 1] == key) return true;
        }
    }

    /// <summary>Adds a pair unless its key is already there (the first record of a pair holds).</summary>
    /// <remarks>Given by its parts, so that the pair is made only once it is known to be new, and made in its place. The
    /// way in of a steady step is inlined into the recorders: a call passes the pair's parts through the stack, which
    /// costs more than putting them in their place.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void TryAdd(long key, Collider a, Collider b, Rigidbody? bodyA, Rigidbody? bodyB, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        // The keys so far are the other table's first ones, all different from its next.
        if (_follows is { } before && _count < before._count && before._keys[_count] == key)
            Append(key, a, b, bodyA, bodyB, point, normal, relativeVelocity);
        else TryAddOutOfOrder(key, a, b, bodyA, bodyB, point, normal, relativeVelocity);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void TryAddOutOfOrder(long key, Collider a, Collider b, Rigidbody? bodyA, Rigidbody? bodyB, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (_follows is not null)
        {
            _follows = null;
            IndexAll();
        }
        int mask = _slots.Length - 1;
        int s = KeyComparer.Slot(key, mask);
        for (; ; s = (s + 1) & mask)
        {
            int e = _slots[s];
            if (e == 0) break;
            if (_keys[e - 1] == key) return;
        }
        Append(key, a, b, bodyA, bodyB, point, normal, relativeVelocity);
        _slotOf[_count - 1] = s;
        _slots[s] = _indexed = _count;
        // At most half full, so probes stay short.
        if (_count * 2 > _slots.Length) Rehash(_slots.Length * 2);
    }

    // Inlined into both ways in: a call would pass the pair's parts through the stack once more.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Append(long key, Collider a, Collider b, Rigidbody? bodyA, Rigidbody? bodyB, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _slotOf, _count * 2);
            Array.Resize(ref _pairs, _count * 2);
        }
        _keys[_count] = key;
        // A steady step records the pairs of two steps ago (the tables take turns) in the same places: a collider or
        // body already in its place is not stored again, which spares the store's write barrier.
        ref var pair = ref _pairs[_count];
        if (!ReferenceEquals(pair.A, a)) pair.A = a;
        if (!ReferenceEquals(pair.B, b)) pair.B = b;
        if (!ReferenceEquals(pair.BodyA, bodyA)) pair.BodyA = bodyA;
        if (!ReferenceEquals(pair.BodyB, bodyB)) pair.BodyB = bodyB;
        pair.Point = point;
        pair.Normal = normal;
        pair.RelativeVelocity = relativeVelocity;
        _count++;
    }

    /// <summary>Fills the slots of the entries added without one (their keys are all different).</summary>
    void IndexAll()
    {
        if (_count * 2 > _slots.Length)
        {
            int size = _slots.Length * 2;
            while (_count * 2 > size) size *= 2;
            Rehash(size);
            return;
        }
        int mask = _slots.Length - 1;
        for (int i = _indexed; i < _count; i++)
        {
            int s = KeyComparer.Slot(_keys[i], mask);
            while (_slots[s] != 0) s = (s + 1) & mask;
            _slots[s] = i + 1;
            _slotOf[i] = s;
        }
        _indexed = _count;
    }

    /// <summary>At the world's end: the arrays still of their first sizes go to the thread's next world.</summary>
    public void Retire()
    {
        SpareArrays<int>.Give(ref _slots, Capacity * 2);
        SpareArrays<long>.Give(ref _keys, Capacity);
        SpareArrays<int>.Give(ref _slotOf, Capacity);
        SpareArrays<ContactPair>.Give(ref _pairs, Capacity);
        _count = _indexed = _held = 0;
        _follows = null;
    }

    /// <summary>Empties the table for a step whose pairs will likely come in the order of <paramref name="before"/>'s.</summary>
    public void Clear(PairTable before)
    {
        for (int i = 0; i < _indexed; i++) _slots[_slotOf[i]] = 0;
        // The next steps' pairs overwrite these in place; those they did not reach let go of their colliders here, so a
        // destroyed collider is kept alive by the table for a step or two at most.
        if (_held > _count) Array.Clear(_pairs, _count, _held - _count);
        _held = _count;
        _count = _indexed = 0;
        // The tables take turns, so this is mostly the table already followed: not stored again, sparing a write barrier.
        if (!ReferenceEquals(_follows, before)) _follows = before;
    }

    void Rehash(int size)
    {
        _slots = new int[size];
        int mask = size - 1;
        for (int i = 0; i < _count; i++)
        {
            int s = KeyComparer.Slot(_keys[i], mask);
            while (_slots[s] != 0) s = (s + 1) & mask;
            _slots[s] = i + 1;
            _slotOf[i] = s;
        }
        _indexed = _count;
    }
}
