using Kestra.Game.Generic;

namespace Kestra.Game.Cameras;

/// <summary>
/// Frames a group of objects: it stands over their centre, zooms out when one of them leaves the viewport's
/// border and in when they bunch up in its middle, within a depth range.
/// </summary>
public sealed class K_TrackingCamera : K_KestraBehavior
{
    const float ZoomRate = 5;

    public Transform[] TrackedObjects = [];
    public Vector3 Offset;
    public float Margin = 0.1f;
    public float FocusDistance = 0.2f;
    public float FarZ = -23, NearZ = 3;
    Camera? _camera;

    protected override void OnCreate() => _camera = GetComponent<Camera>();

    // The offset's depth places the camera once; after that only the zoom moves it in depth.
    protected override void OnStart() => Transform.Position += new Vector3(0, 0, Offset.Z);

    protected override void OnLateFrame()
    {
        if (_camera is null) return;
        float overshoot = 0, spread = 0;
        var centre = Vector3.Zero;
        int count = 0;
        foreach (var tracked in TrackedObjects)
        {
            if (tracked is null || !tracked.SceneObject.Exists()) continue;
            var p = tracked.Position;
            var v = _camera.WorldToViewportPoint(p);
            overshoot = MathF.Max(overshoot, Overshoot(v, Margin));
            spread = MathF.Max(spread, MathF.Max(MathF.Abs(v.X - 0.5f), MathF.Abs(v.Y - 0.5f)));
            centre += p;
            count++;
        }
        if (count == 0) return;
        centre /= count;

        var t = Transform;
        // The depth is the camera's own: adding the offset's depth every frame would walk it away for good.
        t.Position = new Vector3(centre.X + Offset.X, centre.Y + Offset.Y, t.Position.Z);
        t.LookAt(centre);
        float d = Vector3.Distance(t.Position, centre);
        var zoom = Vector3.Zero;
        if (overshoot > 0 && t.Position.Z > FarZ)
            zoom = -t.Forward * (((1 - Margin + overshoot) / (1 - Margin) * d - d) * 1.01f);
        else if (spread > 0 && spread < FocusDistance && t.Position.Z < NearZ)
            zoom = t.Forward * (FocusDistance / spread * d - d);
        if (zoom != Vector3.Zero) t.Position += zoom * Mathx.Clamp01(Time.Delta * ZoomRate);
        var q = t.Position;
        t.Position = new Vector3(q.X, q.Y, Math.Clamp(q.Z, FarZ, NearZ));
    }

    /// <summary>How far a viewport point lies past the border, on the worse axis; 0 inside.</summary>
    public static float Overshoot(Vector3 viewport, float margin)
    {
        float x = MathUtil.RoundToTwoDecimalPlaces(viewport.X), y = MathUtil.RoundToTwoDecimalPlaces(viewport.Y);
        return MathF.Max(Axis(x, margin), Axis(y, margin));

        static float Axis(float v, float margin) => v < margin ? margin - v : v > 1 - margin ? v - (1 - margin) : 0;
    }
}
