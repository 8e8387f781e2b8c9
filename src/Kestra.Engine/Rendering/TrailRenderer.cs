using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// A trail left behind a moving object. While emitting it keeps the points the object passed through in the last
/// <see cref="Time"/> seconds of game time (sampled once per frame, after the animators). Only seen: where nothing
/// presents it keeps none.
/// </summary>
[PresentationOnly]
public sealed class TrailRenderer : Renderer
{
    const int Capacity = 128;

    // Made with the trail where the world presents (so its frames make none), never where nothing does.
    Vector3[] _points = [];
    double[] _times = [];
    int _first, _count;

    /// <summary>How long, in seconds, a point of the trail stays.</summary>
    public float Time { get; set; } = 5f;
    public bool Emitting { get; set; } = true;

    /// <summary>How far the object moves before a new point is kept.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    public int PositionCount => _count;

    /// <summary>A kept point, oldest first.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_first + index) % Capacity];
    }

    /// <summary>Removes every point; the trail starts again from where the object is.</summary>
    public void Clear() { _first = 0; _count = 0; }

    protected internal override void OnCreate()
    {
        if (World.Presents && _points.Length == 0) (_points, _times) = (new Vector3[Capacity], new double[Capacity]);
    }

    protected internal override void OnLateFrame()
    {
        double now = World.Time.Now;
        while (_count > 0 && now - _times[_first] > Time) { _first = (_first + 1) % Capacity; _count--; }
        if (!Emitting) return;
        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(p, _points[(_first + _count - 1) % Capacity]) < MinVertexDistance * MinVertexDistance) return;
        if (_count == Capacity) { _first = (_first + 1) % Capacity; _count--; }
        int at = (_first + _count) % Capacity;
        _points[at] = p;
        _times[at] = now;
        _count++;
    }
}
