using System.Runtime.CompilerServices;

namespace Kestra.Engine;

/// <summary>
/// A growable list of colliders for the grid's answers. Its items sit in a struct, so storing one needs no check of
/// the array's element type (an array of a class type others derive from pays one on every store). Beside each the
/// grid gives the collider's pair id, so callers making pair keys need not load the collider.
/// </summary>
internal sealed class ColliderList
{
    struct Slot
    {
        public Collider Item;
        public int Id;
    }

    const int FirstCapacity = 64;
    Slot[] _items = SpareArrays<Slot>.Take(FirstCapacity);
    int _count;
    // The slots before this one may still hold colliders of the fill before (see Clear); past it they hold none.
    int _held;

    public int Count => _count;

    public Collider this[int index]
    {
        get => _items[index].Item;
        set => _items[index].Item = value;
    }

    /// <summary>At the world's end: the array, if still of its first size, goes to the thread's next world.</summary>
    public void Retire()
    {
        SpareArrays<Slot>.Give(ref _items, FirstCapacity);
        _count = _held = 0;
    }

    public void Add(Collider c) => Add(c, c._id);

    // Inlined into the grid's loops, which add an answer per collider met; growing is left to a call of its own.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(Collider c, int id)
    {
        if (_count == _items.Length) Grow();
        ref var slot = ref _items[_count++];
        // A query asked again step after step answers with the same colliders in the same places: one already in its
        // place is not stored again, which spares the store's write barrier.
        if (!ReferenceEquals(slot.Item, c)) slot.Item = c;
        slot.Id = id;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void Grow() => Array.Resize(ref _items, _count * 2);

    /// <summary>The pair id the collider had when it was filed.</summary>
    public int IdAt(int index) => _items[index].Id;

    /// <summary>
    /// Empties the list. Its colliders stay in their slots for the next fill to find (and overwrite); those of the fill
    /// before, past this one's end, are let go now, so a collider is held for a fill or two at most.
    /// </summary>
    public void Clear()
    {
        if (_held > _count) Array.Clear(_items, _count, _held - _count);
        _held = _count;
        _count = 0;
    }

    /// <summary>Keeps the first <paramref name="count"/> colliders.</summary>
    public void Truncate(int count)
    {
        if (count >= _count) return;
        Array.Clear(_items, count, _count - count);
        _count = count;
    }

    public Collider[] ToArray()
    {
        var result = new Collider[_count];
        CopyTo(result, _count);
        return result;
    }

    public void CopyTo(Collider[] destination, int count)
    {
        for (int i = 0; i < count; i++) destination[i] = _items[i].Item;
    }
}
