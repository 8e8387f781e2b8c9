using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// One step's collider pairs, in the order they were first recorded (the order their hooks are called in), found
/// by their packed pair key. Open addressing over flat arrays: a cleared table keeps its arrays, so a steady scene
/// allocates nothing.
/// </summary>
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

    public int Count => _count;

    public ref readonly ContactPair this[int index] => ref _pairs[index];

    public long KeyAt(int index) => _keys[index];

    public bool Contains(long key)
    {
        int mask = _slots.Length - 1;
        for (int s = KeyComparer.Slot(key, mask); ; s = (s + 1) & mask)
        {
            int e = _slots[s];
            if (e == 0) return false;
            if (_keys[e - 1] == key) return true;
        }
    }

    /// <summary>Adds a pair unless its key is already there (the first record of a pair holds).</summary>
    /// <remarks>Given by its parts, so that the pair is made only once it is known to be new, and made in its place.</remarks>
    public void TryAdd(long key, Collider a, Collider b, Rigidbody? bodyA, Rigidbody? bodyB, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        int mask = _slots.Length - 1;
        int s = KeyComparer.Slot(key, mask);
        for (; ; s = (s + 1) & mask)
        {
            int e = _slots[s];
            if (e == 0) break;
            if (_keys[e - 1] == key) return;
        }
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _slotOf, _count * 2);
            Array.Resize(ref _pairs, _count * 2);
        }
        _keys[_count] = key;
        _slotOf[_count] = s;
        _pairs[_count] = new ContactPair(a, b, bodyA, bodyB, point, normal, relativeVelocity);
        _slots[s] = ++_count;
        // At most half full, so probes stay short.
        if (_count * 2 > _slots.Length) Rehash(_slots.Length * 2);
    }

    /// <summary>At the world's end: the arrays still of their first sizes go to the thread's next world.</summary>
    public void Retire()
    {
        SpareArrays<int>.Give(_slots, Capacity * 2);
        SpareArrays<long>.Give(_keys, Capacity);
        SpareArrays<int>.Give(_slotOf, Capacity);
        SpareArrays<ContactPair>.Give(_pairs, Capacity);
        _slots = [];
        _keys = [];
        _slotOf = [];
        _pairs = [];
        _count = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++) _slots[_slotOf[i]] = 0;
        // Let go of the colliders, so a destroyed one is not kept alive by the table.
        Array.Clear(_pairs, 0, _count);
        _count = 0;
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
    }
}
