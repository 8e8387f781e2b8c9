using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// A hashed uniform grid over collider bounds, so that a query visits only the colliders near it. Cells are made on
/// first use and recycled when they empty, so a steady scene allocates nothing.
/// </summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 5f;
    const float Inverse = 1f / CellSize;
    // Colliders spanning more cells than this are kept in one list and tested by bounds instead.
    const int MaxCells = 512;
    const int Limit = (1 << 20) - 1;

    readonly Dictionary<long, List<Collider>> _cells = new(KeyComparer.Instance);
    readonly Stack<List<Collider>> _spare = new();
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
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = _spare.Count > 0 ? _spare.Pop() : [];
                        _cells.Add(key, list);
                    }
                    list.Add(c);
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
                    if (!_cells.TryGetValue(key, out var list)) continue;
                    list.Remove(c);
                    if (list.Count == 0) { _cells.Remove(key); _spare.Push(list); }
                }
    }

    /// <summary>Every collider whose bounds meet the box, each once, into <paramref name="results"/> (cleared first).</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        results.Clear();
        int stamp = ++_stamp;
        Range(min, max, out var lo, out var hi);
        long count = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
        if (count > _cells.Count)
        {
            foreach (var list in _cells.Values) Collect(list, min, max, stamp, results);
        }
        else
        {
            for (int x = lo.X; x <= hi.X; x++)
                for (int y = lo.Y; y <= hi.Y; y++)
                    for (int z = lo.Z; z <= hi.Z; z++)
                        if (_cells.TryGetValue(Key(x, y, z), out var list)) Collect(list, min, max, stamp, results);
        }
        Collect(_large, min, max, stamp, results);
    }

    static void Collect(List<Collider> list, Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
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

    public List<Collider>? Cell(CellIndex cell) => _cells.TryGetValue(Key(cell.X, cell.Y, cell.Z), out var list) ? list : null;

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
}

internal readonly record struct CellIndex(int X, int Y, int Z);
