/*
 * Answers ray and sphere questions about the world's colliders on demand, between steps. A query
 * checks its input, lets PlaceFresh place the colliders registered since the last step, gathers
 * candidates from the grid and tests them against exact shapes. Rays go through CastRay, which
 * hands candidates to TestRay and ends in Finish; spheres go through Overlap. Answers build up in
 * scratch fields shared by the queries, so one must have copied its answer out before the next
 * begins, and the fields are emptied afterwards to hold no collider.
 */
using System.Numerics;

namespace Kestra.Engine;

public sealed partial class PhysicsWorld
{
    readonly ColliderList _queryNear = new();
    readonly List<RaycastHit> _rayHits = [];
    RaycastHit _bestHit;
    bool _hasBest;
    /// <summary>
    /// The farthest distance a hit may lie at in the current cast; TestRay narrows it to the best
    /// hit when only the nearest is wanted.
    /// </summary>
    float _rayLimit;

    /// <summary>The nearest collider a ray meets within <paramref name="maxDistance"/> on the masked layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true)
    {
        hit = default;
        if (!CheckRay(origin, ref direction, maxDistance)) return false;
        PlaceFresh();
        CastRay(origin, direction, maxDistance, layerMask, hitTriggers, all: false);
        hit = _bestHit;
        // CastRay resets only _hasBest, so this clearing is also what makes a later miss hand back
        // a default hit.
        _bestHit = default;
        return _hasBest;
    }

    /// <summary>Every collider a ray meets, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true)
    {
        if (!CheckRay(origin, ref direction, maxDistance)) return [];
        PlaceFresh();
        CastRay(origin, direction, maxDistance, layerMask, hitTriggers, all: true);
        var result = _rayHits.ToArray();
        _rayHits.Clear();
        return result;
    }

    /// <summary>Every collider a ray meets, nearest first, into a caller's buffer; returns how many were written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true)
    {
        if (results is null) { World.Log.Write(LogLevel.Error, "RaycastAll needs a buffer for its hits."); return 0; }
        if (!CheckRay(origin, ref direction, maxDistance)) return 0;
        PlaceFresh();
        CastRay(origin, direction, maxDistance, layerMask, hitTriggers, all: true);
        // The hits are already sorted, so a short buffer gets the nearest: with three hits and
        // room for two, the farthest is dropped. Slots past the returned count keep what they
        // held.
        int n = Math.Min(results.Length, _rayHits.Count);
        _rayHits.CopyTo(0, results, 0, n);
        _rayHits.Clear();
        return n;
    }

    /// <summary>Every collider on the masked layers that overlaps a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = true)
    {
        if (!Overlap(center, radius, layerMask, hitTriggers)) return [];
        var result = _queryNear.ToArray();
        LetGoOfAnswers();
        return result;
    }

    /// <summary>Like <see cref="OverlapSphere(Vector3, float, int, bool)"/> into a caller's buffer; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool hitTriggers = true)
    {
        if (results is null) { World.Log.Write(LogLevel.Error, "OverlapSphere needs a buffer for its colliders."); return 0; }
        if (!Overlap(center, radius, layerMask, hitTriggers)) return 0;
        int n = Math.Min(results.Length, _queryNear.Count);
        _queryNear.CopyTo(results, n);
        LetGoOfAnswers();
        return n;
    }

    // Emptied to nothing, not cleared for a refill: no query may come after this one, and a collider it found and that
    // is then destroyed would be held until one did.
    void LetGoOfAnswers() => _queryNear.Truncate(0);

    /// <summary>
    /// Leaves the matches in _queryNear and returns true only if there are some. On false the list
    /// holds nothing, so callers return without emptying it.
    /// </summary>
    bool Overlap(Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        // A NaN or infinite component makes the sum non-finite, so one test covers all three. The
        // negated comparison also turns away a NaN radius; zero is allowed.
        if (!float.IsFinite(center.X + center.Y + center.Z) || !(radius >= 0) || !float.IsFinite(radius))
        {
            World.Log.Write(LogLevel.Error, $"An overlap query needs a finite centre and radius, not {center} and {radius}.");
            return false;
        }
        PlaceFresh();
        var sphere = Shape.Sphere(center, radius);
        _grid.Query(sphere.Min, sphere.Max, _queryNear);
        int kept = 0;
        for (int i = 0; i < _queryNear.Count; i++)
        {
            var c = _queryNear[i];
            // Compacts in place: kept never passes i, so no unread entry is overwritten. If
            // entries 0 and 2 of three match, entry 2 moves to slot 1 and the list is cut to two.
            if (Matches(c, layerMask, hitTriggers) && Geometry.Overlaps(sphere, c._shape)) _queryNear[kept++] = c;
        }
        _queryNear.Truncate(kept);
        return kept > 0;
    }

    /// <summary>
    /// The mask has one bit per layer: layer 3 passes when bit 8 is set. An invalid collider, whose
    /// shape is not finite, is never matched.
    /// </summary>
    static bool Matches(Collider c, int layerMask, bool hitTriggers) =>
        c._valid && (layerMask & (1 << c.Layer)) != 0 && (hitTriggers || !c.IsTrigger);

    /// <summary>
    /// Scales the direction to length 1 in place, so that distances along the ray are world units.
    /// An infinite distance passes, a NaN one does not.
    /// </summary>
    bool CheckRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        if (float.IsFinite(origin.X + origin.Y + origin.Z) && float.IsFinite(len) && len > 1e-12f && maxDistance >= 0)
        {
            direction /= len;
            return true;
        }
        World.Log.Write(LogLevel.Error, $"A ray needs a finite origin, a non-zero direction and a distance of 0 or more, not {origin}, {direction} and {maxDistance}.");
        return false;
    }

    /// <summary>Walks the grid cells along the ray, nearest first, so a near hit ends the walk early.</summary>
    void CastRay(Vector3 o, Vector3 d, float maxT, int mask, bool triggers, bool all)
    {
        _rayHits.Clear();
        _hasBest = false;
        _rayLimit = maxT;
        var large = _grid.BeginWalk(out int stamp);
        // These are tested outright, before the early returns below, so they are met even when the
        // walk is skipped.
        foreach (var c in large) TestRay(c, o, d, mask, triggers, all);
        WorldBounds(out var boundsMin, out var boundsMax);
        // With no valid collider the bounds are still inverted, from positive to negative
        // infinity.
        if (!(boundsMax.X >= boundsMin.X)) { Finish(all); return; }

        var pad = new Vector3(SpatialGrid.CellSize);
        if (!ClipToBox(o, d, boundsMin - pad, boundsMax + pad, out float t0, out float t1)) { Finish(all); return; }
        // An origin inside the box gives a negative entry, and the walk must not start behind it.
        // A clip of -5 to 20 with a reach of 10 becomes 0 to 10.
        t0 = MathF.Max(t0, 0);
        t1 = MathF.Min(t1, maxT);
        if (t0 > t1) { Finish(all); return; }

        const float size = SpatialGrid.CellSize;
        var p = o + d * t0;
        var cell = SpatialGrid.CellOf(p);
        int x = cell.X, y = cell.Y, z = cell.Z;
        int sx = Math.Sign(d.X), sy = Math.Sign(d.Y), sz = Math.Sign(d.Z);
        // Distances from the ray's origin, not from p, at which the ray next crosses a cell face
        // on each axis.
        float nextX = Boundary(p.X, d.X, x, t0), nextY = Boundary(p.Y, d.Y, y, t0), nextZ = Boundary(p.Z, d.Z, z, t0);
        float stepX = d.X != 0 ? size / MathF.Abs(d.X) : float.PositiveInfinity;
        float stepY = d.Y != 0 ? size / MathF.Abs(d.Y) : float.PositiveInfinity;
        float stepZ = d.Z != 0 ? size / MathF.Abs(d.Z) : float.PositiveInfinity;
        // Bounds the walk by the faces three axes can cross, plus slack: a span of 10 cells allows
        // 38 rounds.
        int guard = (int)MathF.Min((t1 - t0) / size * 3 + 8, 1_000_000);
        for (; guard > 0; guard--)
        {
            foreach (var c in _grid.Cell(new CellIndex(x, y, z)))
            {
                // A collider can be filed in several cells; the stamp has it tested once per cast,
                // which also keeps RaycastAll from listing it twice.
                if (c._stamp == stamp) continue;
                c._stamp = stamp;
                TestRay(c, o, d, mask, triggers, all);
            }
            float exit = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            // A hit can lie beyond the cell it was found in. With a hit at 7 and the exit at 4,
            // the walk goes on, as the next cell may hold a collider met at 5.
            if (exit > t1 || (!all && _hasBest && _bestHit.Distance <= exit)) break;
            if (nextX <= nextY && nextX <= nextZ) { x += sx; nextX += stepX; }
            else if (nextY <= nextZ) { y += sy; nextY += stepY; }
            else { z += sz; nextZ += stepZ; }
        }
        Finish(all);
    }

    /// <summary>
    /// With d = 0.5 a face 2 units ahead is reached at t0 + 4. An axis the ray does not move along
    /// gives infinity, so it is never stepped.
    /// </summary>
    static float Boundary(float p, float d, int cell, float t0)
    {
        const float size = SpatialGrid.CellSize;
        if (d > 0) return t0 + ((cell + 1) * size - p) / d;
        if (d < 0) return t0 + (cell * size - p) / d;
        return float.PositiveInfinity;
    }

    void TestRay(Collider c, Vector3 o, Vector3 d, int mask, bool triggers, bool all)
    {
        if (!Matches(c, mask, triggers)) return;
        // Once there is a best hit, only something within its distance can be accepted, so a new
        // hit replaces it without a comparison.
        float limit = !all && _hasBest ? _bestHit.Distance : _rayLimit;
        if (!Geometry.Ray(c._shape, o, d, limit, out float t, out var n)) return;
        var hit = new RaycastHit(c, o + d * t, n, t);
        if (all) _rayHits.Add(hit);
        else { _bestHit = hit; _hasBest = true; }
    }

    /// <summary>Orders collected hits by distance (a plain insertion sort: lists are short).</summary>
    void Finish(bool all)
    {
        if (!all) return;
        for (int i = 1; i < _rayHits.Count; i++)
        {
            var h = _rayHits[i];
            int j = i - 1;
            // The strict comparison keeps hits at equal distances in the order they were found.
            // Distances 4, 9, 6 become 4, 6, 9 by shifting only the 9.
            while (j >= 0 && _rayHits[j].Distance > h.Distance) { _rayHits[j + 1] = _rayHits[j]; j--; }
            _rayHits[j + 1] = h;
        }
    }

    /// <summary>
    /// Narrows the ray's span axis by axis to where it is between both faces; t0 may come out
    /// negative.
    /// </summary>
    static bool ClipToBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t0, out float t1)
    {
        t0 = float.NegativeInfinity;
        t1 = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            // Dividing by a direction this small is avoided: the ray stays between these two faces
            // for its whole length or is never there.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < min[i] || oi > max[i]) return false;
                continue;
            }
            float a = (min[i] - oi) / di, b = (max[i] - oi) / di;
            // A negative direction meets the max face first: from 10 heading -1, faces 2 and 6
            // give 8 and 4, swapped to 4 and 8.
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }
}
