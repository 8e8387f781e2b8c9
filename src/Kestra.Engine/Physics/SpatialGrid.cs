using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Kestra.Engine;

/// <summary>
/// A hashed uniform grid over collider bounds, so that a query visits only the colliders near it. Cells live in one
/// flat array found through an open-addressed table of their packed coordinates (each slot holds its key, so a probe
/// reads the table only), and each cell's colliders are a
/// chain of nodes in one shared pool; emptied cells and unused nodes go on free lists, so a steady scene allocates
/// nothing. Each filed collider has an entry holding its bounds and the last query that took it, so a query reads
/// the flat arrays only and touches a collider object only to hand it out.
/// </summary>
/// <remarks>
/// Query results come in a fixed order (cells in coordinate order, each cell's colliders in the order they entered
/// it, then the large ones), and contacts are made in that order. A query can keep what its cells held (see
/// <see cref="KeptQuery"/>): asked again over the same cells while none of them changed, it tests the kept colliders'
/// bounds only, which gives the same answer in the same order. A query wider than the grid walks every cell in
/// the cells' array order, where a freed cell's place is the first taken again.
/// </remarks>
internal sealed class SpatialGrid
{
    public const float CellSize = 5f;
    const float Inverse = 1f / CellSize;
    // Colliders spanning more cells than this are kept in one list and tested by bounds instead.
    const int MaxCells = 512;
    const int Limit = (1 << 20) - 1;
    const int None = -1;

    struct CellEntry
    {
        public long Key;
        public int Head, Tail;
        // The next free cell while this one is free (None ends the list); InUse while it is in use.
        public int NextFree;
    }

    const int InUse = -2;

    internal struct Node
    {
        public int Entry;
        public int Next;
    }

    // A filed collider's bounds (always its shape's: every reshape files it again) and the stamp of the last query
    // that took it; a free entry's Stamp links the free list.
    [StructLayout(LayoutKind.Sequential)]
    struct Entry
    {
        public Vector3 Min, Max;
        public int Stamp;

        /// <summary>The same comparisons as Shape.AabbOverlaps on the same values, three axes at once.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static bool Meets(ref Entry entry, Vector128<float> min, Vector128<float> max)
        {
            // Min with Max.X beside it, and Max with the stamp: both within the entry; the fourth lanes are dropped.
            ref byte at = ref Unsafe.As<Entry, byte>(ref entry);
            var low = Unsafe.ReadUnaligned<Vector128<float>>(ref at);
            var high = Unsafe.ReadUnaligned<Vector128<float>>(ref Unsafe.Add(ref at, 12));
            var meets = Vector128.LessThanOrEqual(low, max) & Vector128.GreaterThanOrEqual(high, min);
            return (meets.ExtractMostSignificantBits() & 7) == 7;
        }
    }

    internal struct Owner
    {
        public Collider Item;
        // Its pair id, given before it is filed and kept for life.
        public int Id;
    }

    struct Slot
    {
        public long Key;
        // The cell's index + 1; 0 = empty.
        public int Cell;
    }

    // Sized for a pitch's worth of cells and entries, so a match does not grow them once under way.
    const int FirstCells = 1024, FirstSlots = 2048, FirstNodes = 2048, FirstEntries = 128;
    CellEntry[] _cells = SpareArrays<CellEntry>.Take(FirstCells);
    // At most half full. Home slots come from the top bits of a multiplicative hash: the low bits of its upper half
    // ignore all but one bit of a packed key's x, so cells along x would share homes and probe runs would grow long.
    Slot[] _slots = SpareArrays<Slot>.Take(FirstSlots);
    int _shift = 64 - 11;
    Node[] _nodes = SpareArrays<Node>.Take(FirstNodes);
    int _used, _live, _free = None;
    int _nodesUsed, _freeNode = None;
    Entry[] _entries = SpareArrays<Entry>.Take(FirstEntries);
    Owner[] _owners = SpareArrays<Owner>.Take(FirstEntries);
    int _entriesUsed, _freeEntry = None;
    readonly List<Collider> _large = [];
    int _stamp;
    // The cell ranges whose lists last changed (a collider filed or taken out), in a ring, and how many changes there
    // have been: a kept query is good while no change since it was made touched its cells.
    const int ChangeLog = 64;
    readonly CellIndex[] _changedLo = new CellIndex[ChangeLog], _changedHi = new CellIndex[ChangeLog];
    long _changes;

    /// <summary>At the world's end: the arrays still of their first sizes go to the thread's next world.</summary>
    public void Retire()
    {
        SpareArrays<CellEntry>.Give(ref _cells, FirstCells);
        SpareArrays<Slot>.Give(ref _slots, FirstSlots);
        SpareArrays<Node>.Give(ref _nodes, FirstNodes);
        SpareArrays<Entry>.Give(ref _entries, FirstEntries);
        SpareArrays<Owner>.Give(ref _owners, FirstEntries);
    }

    public void Update(Collider c)
    {
        Range(c._shape.Min, c._shape.Max, out var lo, out var hi);
        if (c._inGrid && Same(lo, c._cellLo) && Same(hi, c._cellHi))
        {
            if (!c._inLarge) SetBounds(c._gridEntry, c);
            return;
        }
        Remove(c);
        c._cellLo = lo;
        c._cellHi = hi;
        c._inGrid = true;
        long count = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
        if (count > MaxCells) { c._inLarge = true; _large.Add(c); return; }
        NoteChange(lo, hi);
        int entry = c._gridEntry = NewEntry(c);
        for (int x = lo.X; x <= hi.X; x++)
            for (int y = lo.Y; y <= hi.Y; y++)
                for (int z = lo.Z; z <= hi.Z; z++)
                {
                    int node = NewNode(entry);
                    // Opening a cell may grow the array: index it only afterwards.
                    int index = Open(Key(x, y, z));
                    ref var cell = ref _cells[index];
                    if (cell.Tail == None) cell.Head = node;
                    else _nodes[cell.Tail].Next = node;
                    cell.Tail = node;
                }
    }

    public void Remove(Collider c)
    {
        if (!c._inGrid) return;
        c._inGrid = false;
        if (c._inLarge) { c._inLarge = false; _large.Remove(c); return; }
        int entry = c._gridEntry;
        c._gridEntry = None;
        var lo = c._cellLo; var hi = c._cellHi;
        NoteChange(lo, hi);
        for (int x = lo.X; x <= hi.X; x++)
            for (int y = lo.Y; y <= hi.Y; y++)
                for (int z = lo.Z; z <= hi.Z; z++)
                {
                    int slot = Find(Key(x, y, z));
                    if (slot < 0) continue;
                    int index = _slots[slot].Cell - 1;
                    ref var cell = ref _cells[index];
                    // Unlinked, so the cell keeps the order its colliders came in.
                    int prev = None;
                    for (int n = cell.Head; n != None; prev = n, n = _nodes[n].Next)
                    {
                        if (_nodes[n].Entry != entry) continue;
                        int next = _nodes[n].Next;
                        if (prev == None) cell.Head = next; else _nodes[prev].Next = next;
                        if (cell.Tail == n) cell.Tail = prev;
                        FreeNode(n);
                        break;
                    }
                    if (cell.Head == None) Free(slot, index);
                }
        FreeEntry(entry);
    }

    /// <summary>Every collider whose bounds meet the box, each once, into <paramref name="results"/> (cleared first).</summary>
    public void Query(Vector3 min, Vector3 max, ColliderList results)
    {
        results.Clear();
        int stamp = ++_stamp;
        Range(min, max, out var lo, out var hi);
        long count = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
        if (count > _live)
        {
            for (int i = 0; i < _used; i++)
                if (_cells[i].NextFree == InUse) Collect(_cells[i].Head, min, max, stamp, results);
        }
        else if (count == 1) Collect(Head(lo.X, lo.Y, lo.Z), min, max, stamp, results);
        else
        {
            for (int x = lo.X; x <= hi.X; x++)
                for (int y = lo.Y; y <= hi.Y; y++)
                    for (int z = lo.Z; z <= hi.Z; z++)
                        Collect(Head(x, y, z), min, max, stamp, results);
        }
        CollectLarge(min, max, stamp, results);
    }

    /// <summary>
    /// The same answer as <see cref="Query(Vector3, Vector3, ColliderList)"/>. Over the cells of <paramref name="kept"/>,
    /// unchanged since, it tests the kept colliders' bounds instead of walking the cells; otherwise it walks them and
    /// keeps every collider they hold, whatever its bounds.
    /// </summary>
    /// <remarks>
    /// A walk takes each collider at its first cell that it meets the box in, and a collider's bounds are the same in
    /// every cell: so the answer is the cells' colliders in order of first appearance, less those that miss the box.
    /// The kept list is that order. A query wider than the grid walks the cells in another order, so it keeps nothing.
    /// </remarks>
    public void Query(Vector3 min, Vector3 max, ColliderList results, ref KeptQuery kept)
    {
        Range(min, max, out var lo, out var hi);
        long count = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
        if (count > _live)
        {
            kept.Made = false;
            Query(min, max, results);
            return;
        }
        if (!kept.Made || !Same(lo, kept.Lo) || !Same(hi, kept.Hi) || ChangedSince(kept.Change, lo, hi)) Gather(lo, hi, ref kept);
        // Its cells are as they were up to now: the next check looks at the changes from here on only, and a kept list
        // that outlives the ring's memory is not walked again for that alone.
        else kept.Change = _changes;
        results.Clear();
        var entries = _entries;
        var lowest = min.AsVector128();
        var highest = max.AsVector128();
        foreach (int e in kept.Entries.AsSpan(0, kept.Count))
        {
            if (!Entry.Meets(ref entries[e], lowest, highest)) continue;
            ref readonly var owner = ref _owners[e];
            results.Add(owner.Item, owner.Id);
        }
        CollectLarge(min, max, ++_stamp, results);
    }

    /// <summary>Keeps every collider in the cells, each once, in order of first appearance.</summary>
    void Gather(CellIndex lo, CellIndex hi, ref KeptQuery kept)
    {
        int stamp = ++_stamp, n = 0;
        var list = kept.Entries ??= new int[KeptQuery.Capacity];
        var nodes = _nodes;
        var entries = _entries;
        for (int x = lo.X; x <= hi.X; x++)
            for (int y = lo.Y; y <= hi.Y; y++)
                for (int z = lo.Z; z <= hi.Z; z++)
                    for (int node = Head(x, y, z); node != None; node = nodes[node].Next)
                    {
                        int e = nodes[node].Entry;
                        ref var entry = ref entries[e];
                        if (entry.Stamp == stamp) continue;
                        entry.Stamp = stamp;
                        if (n == list.Length) Array.Resize(ref list, n * 2);
                        list[n++] = e;
                    }
        kept.Entries = list;
        kept.Count = n;
        kept.Lo = lo;
        kept.Hi = hi;
        kept.Change = _changes;
        kept.Made = true;
    }

    void CollectLarge(Vector3 min, Vector3 max, int stamp, ColliderList results)
    {
        foreach (var c in CollectionsMarshal.AsSpan(_large))
        {
            if (c._stamp == stamp || !c._shape.AabbOverlaps(min, max)) continue;
            c._stamp = stamp;
            results.Add(c);
        }
    }

    /// <summary>The lists of these cells gained or lost a collider.</summary>
    void NoteChange(CellIndex lo, CellIndex hi)
    {
        int i = (int)(_changes & (ChangeLog - 1));
        _changedLo[i] = lo;
        _changedHi[i] = hi;
        _changes++;
    }

    /// <summary>Whether a change since the count <paramref name="since"/> touched these cells (yes if the ring has lost track).</summary>
    bool ChangedSince(long since, CellIndex lo, CellIndex hi)
    {
        if (_changes - since > ChangeLog) return true;
        for (long k = since; k < _changes; k++)
        {
            int i = (int)(k & (ChangeLog - 1));
            ref readonly var a = ref _changedLo[i];
            ref readonly var b = ref _changedHi[i];
            if (a.X <= hi.X && b.X >= lo.X && a.Y <= hi.Y && b.Y >= lo.Y && a.Z <= hi.Z && b.Z >= lo.Z) return true;
        }
        return false;
    }

    void Collect(int node, Vector3 min, Vector3 max, int stamp, ColliderList results)
    {
        var nodes = _nodes;
        var entries = _entries;
        var lowest = min.AsVector128();
        var highest = max.AsVector128();
        for (; node != None; node = nodes[node].Next)
        {
            int e = nodes[node].Entry;
            ref var entry = ref entries[e];
            if (entry.Stamp == stamp || !Entry.Meets(ref entry, lowest, highest)) continue;
            entry.Stamp = stamp;
            ref readonly var owner = ref _owners[e];
            results.Add(owner.Item, owner.Id);
        }
    }

    // ---- ray walks ----

    /// <summary>Starts a walk: marks nothing seen yet and returns the large colliders, which every walk tests.</summary>
    public List<Collider> BeginWalk(out int stamp)
    {
        stamp = ++_stamp;
        return _large;
    }

    /// <summary>The colliders in one cell (none where there is no cell).</summary>
    public CellItems Cell(CellIndex cell) => new(_nodes, _owners, Head(cell.X, cell.Y, cell.Z));

    int Head(int x, int y, int z)
    {
        int slot = Find(Key(x, y, z));
        return slot < 0 ? None : _cells[_slots[slot].Cell - 1].Head;
    }

    /// <summary>A cell's colliders in order, for a foreach.</summary>
    public ref struct CellItems(Node[] nodes, Owner[] owners, int head)
    {
        int _next = head, _at = None;

        public readonly CellItems GetEnumerator() => this;
        public readonly Collider Current => owners[nodes[_at].Entry].Item;

        public bool MoveNext()
        {
            if (_next == None) return false;
            _at = _next;
            _next = nodes[_at].Next;
            return true;
        }
    }

    // The cell helpers are inlined: every query and filing calls several of them, and a call costs more than their work.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Same(CellIndex a, CellIndex b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    // The three axes at once: the same floor of the same product on each, and a conversion that, as the scalar one,
    // saturates and makes 0 of NaN, so holding the result within the limit gives what clamping the float did.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static CellIndex CellOf(Vector3 p)
    {
        var c = Vector128.ConvertToInt32(Vector128.Floor(p.AsVector128() * Inverse));
        c = Vector128.Clamp(c, Vector128.Create(-Limit), Vector128.Create(Limit));
        return Unsafe.As<Vector128<int>, CellIndex>(ref c);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Range(Vector3 min, Vector3 max, out CellIndex lo, out CellIndex hi)
    {
        lo = CellOf(min);
        hi = CellOf(max);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    // ---- the cell table ----

    /// <summary>The table slot holding a key, or -1.</summary>
    int Find(long key)
    {
        var slots = _slots;
        int mask = slots.Length - 1;
        for (int s = Home(key); ; s = (s + 1) & mask)
        {
            ref var slot = ref slots[s];
            if (slot.Cell == 0) return -1;
            if (slot.Key == key) return s;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> _shift);

    /// <summary>The index of the cell with a key, made (or taken from the free list) if there is none.</summary>
    int Open(long key)
    {
        int mask = _slots.Length - 1;
        int s = Home(key);
        for (; ; s = (s + 1) & mask)
        {
            ref var slot = ref _slots[s];
            if (slot.Cell == 0) break;
            if (slot.Key == key) return slot.Cell - 1;
        }
        int index;
        if (_free >= 0)
        {
            index = _free;
            _free = _cells[index].NextFree;
        }
        else
        {
            if (_used == _cells.Length) Array.Resize(ref _cells, _used * 2);
            index = _used++;
        }
        ref var cell = ref _cells[index];
        cell.Key = key;
        cell.Head = cell.Tail = None;
        cell.NextFree = InUse;
        _slots[s] = new Slot { Key = key, Cell = index + 1 };
        _live++;
        if (_live * 2 > _slots.Length) Rehash(_slots.Length * 2);
        return index;
    }

    void Free(int slot, int index)
    {
        _cells[index].NextFree = _free;
        _free = index;
        _live--;
        // Backward-shift deletion: later keys of the probe run move up, so lookups need no tombstones.
        int mask = _slots.Length - 1;
        int hole = slot;
        for (int s = (slot + 1) & mask; _slots[s].Cell != 0; s = (s + 1) & mask)
        {
            int home = Home(_slots[s].Key);
            // The entry at s may fill the hole unless its home lies cyclically in (hole, s].
            bool stays = hole <= s ? home > hole && home <= s : home > hole || home <= s;
            if (stays) continue;
            _slots[hole] = _slots[s];
            hole = s;
        }
        _slots[hole] = default;
    }

    int NewEntry(Collider c)
    {
        int e;
        if (_freeEntry != None)
        {
            e = _freeEntry;
            _freeEntry = _entries[e].Stamp;
        }
        else
        {
            if (_entriesUsed == _entries.Length)
            {
                Array.Resize(ref _entries, _entriesUsed * 2);
                Array.Resize(ref _owners, _entriesUsed * 2);
            }
            e = _entriesUsed++;
        }
        // Stamps only grow, so an entry's old stamp is below every query's to come.
        _entries[e].Stamp = 0;
        _owners[e] = new Owner { Item = c, Id = c._id };
        SetBounds(e, c);
        return e;
    }

    void SetBounds(int e, Collider c)
    {
        ref var entry = ref _entries[e];
        entry.Min = c._shape.Min;
        entry.Max = c._shape.Max;
    }

    void FreeEntry(int e)
    {
        _owners[e].Item = null!;
        _entries[e].Stamp = _freeEntry;
        _freeEntry = e;
    }

    int NewNode(int entry)
    {
        int n;
        if (_freeNode != None)
        {
            n = _freeNode;
            _freeNode = _nodes[n].Next;
        }
        else
        {
            if (_nodesUsed == _nodes.Length) Array.Resize(ref _nodes, _nodesUsed * 2);
            n = _nodesUsed++;
        }
        _nodes[n] = new Node { Entry = entry, Next = None };
        return n;
    }

    void FreeNode(int n)
    {
        _nodes[n] = new Node { Entry = None, Next = _freeNode };
        _freeNode = n;
    }

    void Rehash(int size)
    {
        _slots = new Slot[size];
        _shift = 64 - BitOperations.Log2((uint)size);
        int mask = size - 1;
        for (int i = 0; i < _used; i++)
        {
            if (_cells[i].NextFree != InUse) continue;
            long key = _cells[i].Key;
            int s = Home(key);
            while (_slots[s].Cell != 0) s = (s + 1) & mask;
            _slots[s] = new Slot { Key = key, Cell = i + 1 };
        }
    }
}

internal readonly record struct CellIndex(int X, int Y, int Z);

/// <summary>What one query's cells held when it last walked them (see <see cref="SpatialGrid.Query(Vector3, Vector3, ColliderList, ref KeptQuery)"/>).</summary>
internal struct KeptQuery
{
    // Room for the crowded cells of a match with its coins spilled, so a kept list does not grow under way.
    public const int Capacity = 64;

    public bool Made;
    public CellIndex Lo, Hi;
    // The grid's count of changes when it was made.
    public long Change;
    public int Count;
    // Grid entries, in order of first appearance.
    public int[]? Entries;
}
