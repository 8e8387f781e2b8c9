using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestra.Engine;

/// <summary>
/// A hashed uniform grid over collider bounds, so that a query visits only the colliders near it. Cells live in one
/// flat array found through an open-addressed table of their packed coordinates; an emptied cell goes on a free list
/// with its array kept, so a steady scene allocates nothing.
/// </summary>
/// <remarks>
/// Query results come in a fixed order (cells in coordinate order, each cell's colliders in the order they entered
/// it, then the large ones), and contacts are made in that order. A query wider than the grid walks every cell in
/// the cells' array order, where a freed cell's place is the first taken again.
/// </remarks>
internal sealed class SpatialGrid
{
    public const float CellSize = 5f;
    const float Inverse = 1f / CellSize;
    // Colliders spanning more cells than this are kept in one list and tested by bounds instead.
    const int MaxCells = 512;
    const int Limit = (1 << 20) - 1;

    struct CellEntry
    {
        public long Key;
        public Collider[] Items;
        public int Count;
        // The next free cell while this one is free (-1 ends the list); -2 while it is in use.
        public int NextFree;
    }

    CellEntry[] _cells = new CellEntry[64];
    // Table slot -> cell index + 1 (0 = empty), at most half full.
    int[] _slots = new int[256];
    int _used, _live, _free = -1;
    readonly List<Collider> _large = [];
    int _stamp;

    public void Update(Collider c)
    {
        Range(c._shape.Min, c._shape.Max, out var lo, out var hi);
        if (c._inGrid && lo == c._cellLo && hi == c._cellHi) return;
        Remove(c);
        c._cellLo = lo;
        c._cellHi = hi;
        c._inGrid = true;
        long count = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
        if (count > MaxCells) { c._inLarge = true; _large.Add(c); return; }
        for (int x = lo.X; x <= hi.X; x++)
            for (int y = lo.Y; y <= hi.Y; y++)
                for (int z = lo.Z; z <= hi.Z; z++)
                {
                    // Opening a cell may grow the array: index it only afterwards.
                    int index = Open(Key(x, y, z));
                    ref var cell = ref _cells[index];
                    if (cell.Count == cell.Items.Length) Array.Resize(ref cell.Items, cell.Count * 2);
                    cell.Items[cell.Count++] = c;
                }
    }

    public void Remove(Collider c)
    {
        if (!c._inGrid) return;
        c._inGrid = false;
        if (c._inLarge) { c._inLarge = false; _large.Remove(c); return; }
        var lo = c._cellLo; var hi = c._cellHi;
        for (int x = lo.X; x <= hi.X; x++)
            for (int y = lo.Y; y <= hi.Y; y++)
                for (int z = lo.Z; z <= hi.Z; z++)
                {
                    long key = Key(x, y, z);
                    int slot = Find(key);
                    if (slot < 0) continue;
                    int index = _slots[slot] - 1;
                    ref var cell = ref _cells[index];
                    int at = Array.IndexOf(cell.Items, c, 0, cell.Count);
                    if (at < 0) continue;
                    // Shifted, not swapped: the cell keeps the order its colliders came in.
                    cell.Count--;
                    Array.Copy(cell.Items, at + 1, cell.Items, at, cell.Count - at);
                    cell.Items[cell.Count] = null!;
                    if (cell.Count == 0) Free(slot, index);
                }
    }

    /// <summary>Every collider whose bounds meet the box, each once, into <paramref name="results"/> (cleared first).</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        results.Clear();
        int stamp = ++_stamp;
        Range(min, max, out var lo, out var hi);
        long count = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
        if (count > _live)
        {
            for (int i = 0; i < _used; i++)
            {
                ref readonly var cell = ref _cells[i];
                if (cell.NextFree == -2) Collect(cell.Items.AsSpan(0, cell.Count), min, max, stamp, results);
            }
        }
        else if (count == 1) Collect(Cell(lo.X, lo.Y, lo.Z), min, max, stamp, results);
        else
        {
            for (int x = lo.X; x <= hi.X; x++)
                for (int y = lo.Y; y <= hi.Y; y++)
                    for (int z = lo.Z; z <= hi.Z; z++)
                        Collect(Cell(x, y, z), min, max, stamp, results);
        }
        if (_large.Count > 0) Collect(CollectionsMarshal.AsSpan(_large), min, max, stamp, results);
    }

    static void Collect(ReadOnlySpan<Collider> list, Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        foreach (var c in list)
        {
            if (c._stamp == stamp || !c._shape.AabbOverlaps(min, max)) continue;
            c._stamp = stamp;
            results.Add(c);
        }
    }

    // ---- ray walks ----

    /// <summary>Starts a walk: marks nothing seen yet and returns the large colliders, which every walk tests.</summary>
    public List<Collider> BeginWalk(out int stamp)
    {
        stamp = ++_stamp;
        return _large;
    }

    /// <summary>The colliders in one cell (empty where there is none).</summary>
    public ReadOnlySpan<Collider> Cell(CellIndex cell) => Cell(cell.X, cell.Y, cell.Z);

    ReadOnlySpan<Collider> Cell(int x, int y, int z)
    {
        int slot = Find(Key(x, y, z));
        if (slot < 0) return default;
        ref readonly var cell = ref _cells[_slots[slot] - 1];
        return cell.Items.AsSpan(0, cell.Count);
    }

    public static CellIndex CellOf(Vector3 p) => new(Coord(p.X), Coord(p.Y), Coord(p.Z));

    static void Range(Vector3 min, Vector3 max, out CellIndex lo, out CellIndex hi)
    {
        lo = CellOf(min);
        hi = CellOf(max);
    }

    static int Coord(float v)
    {
        float c = MathF.Floor(v * Inverse);
        return c >= Limit ? Limit : c <= -Limit ? -Limit : (int)c;
    }

    static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    // ---- the cell table ----

    static int Home(long key, int mask) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32) & mask;

    /// <summary>The table slot holding a key, or -1.</summary>
    int Find(long key)
    {
        int mask = _slots.Length - 1;
        for (int s = Home(key, mask); ; s = (s + 1) & mask)
        {
            int e = _slots[s];
            if (e == 0) return -1;
            if (_cells[e - 1].Key == key) return s;
        }
    }

    /// <summary>The index of the cell with a key, made (or taken from the free list) if there is none.</summary>
    int Open(long key)
    {
        int mask = _slots.Length - 1;
        int s = Home(key, mask);
        for (; ; s = (s + 1) & mask)
        {
            int e = _slots[s];
            if (e == 0) break;
            if (_cells[e - 1].Key == key) return e - 1;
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
            _cells[index].Items = new Collider[4];
        }
        ref var cell = ref _cells[index];
        cell.Key = key;
        cell.NextFree = -2;
        _slots[s] = index + 1;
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
        for (int s = (slot + 1) & mask; _slots[s] != 0; s = (s + 1) & mask)
        {
            int home = Home(_cells[_slots[s] - 1].Key, mask);
            // The entry at s may fill the hole unless its home lies cyclically in (hole, s].
            bool stays = hole <= s ? home > hole && home <= s : home > hole || home <= s;
            if (stays) continue;
            _slots[hole] = _slots[s];
            hole = s;
        }
        _slots[hole] = 0;
    }

    void Rehash(int size)
    {
        _slots = new int[size];
        int mask = size - 1;
        for (int i = 0; i < _used; i++)
        {
            if (_cells[i].NextFree != -2) continue;
            int s = Home(_cells[i].Key, mask);
            while (_slots[s] != 0) s = (s + 1) & mask;
            _slots[s] = i + 1;
        }
    }
}

internal readonly record struct CellIndex(int X, int Y, int Z);
