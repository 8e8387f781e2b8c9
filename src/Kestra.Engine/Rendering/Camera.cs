using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// A perspective camera over the whole screen of its world (<see cref="World.ScreenSize"/>). It looks along its
/// forward axis (+z) with y up; <see cref="FieldOfView"/> is the vertical angle. Viewport points run from (0, 0) at
/// the bottom left to (1, 1) at the top right, screen points in pixels the same way; the z of both is the depth in
/// front of the camera in world units.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    float _fieldOfView = 60f;
    float? _aspect;

    /// <summary>The first camera switched on among the active objects tagged "MainCamera" of the current world.</summary>
    public static Camera? Main => World.Current is { } w ? MainOf(w) : null;

    public static Camera? MainOf(World world)
    {
        foreach (var c in world.Cameras)
            if (c.IsActiveAndEnabled && c.SceneObject.Tag == MainCameraTag) return c;
        return null;
    }

    /// <summary>Vertical angle of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 179f) : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Width over height; follows the screen until set, and again after <see cref="ResetAspect"/>.</summary>
    public float Aspect
    {
        get => _aspect ?? PixelWidth / PixelHeight;
        set => _aspect = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An aspect ratio is above 0.");
    }

    public void ResetAspect() => _aspect = null;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Drawing order among cameras: higher draws later, on top.</summary>
    public float Depth { get; set; }
    public bool UseOcclusionCulling { get; set; } = true;

    /// <summary>Frames drawn on request with <see cref="Render"/> (portraits, captures).</summary>
    public int RenderCount { get; private set; }
    public void Render() => RenderCount++;

    public float PixelWidth => World.ScreenSize.X;
    public float PixelHeight => World.ScreenSize.Y;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = Transform;
        var local = PlainVectorMath.Rotate(world - t.Position, Quaternion.Inverse(t.Rotation));
        float halfHeight = HalfHeightAt(local.Z);
        float halfWidth = halfHeight * Aspect;
        // A point in the camera's own plane has no projection; keep it at the centre rather than dividing by zero.
        if (halfHeight == 0) return new Vector3(0.5f, 0.5f, local.Z);
        return new Vector3(0.5f + local.X / (2 * halfWidth), 0.5f + local.Y / (2 * halfHeight), local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfHeight = HalfHeightAt(viewport.Z);
        var local = new Vector3((viewport.X - 0.5f) * 2 * halfHeight * Aspect, (viewport.Y - 0.5f) * 2 * halfHeight, viewport.Z);
        var t = Transform;
        return t.Position + PlainVectorMath.Rotate(local, t.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen pixel (its z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = NearClipPlane });
        var direction = near - Transform.Position;
        return new Ray(near, direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Transform.Forward);
    }

    /// <summary>Half the height of the view at a depth.</summary>
    float HalfHeightAt(float depth) => depth * MathF.Tan(_fieldOfView * (MathF.PI / 360f));

    protected internal override void OnCreate() => World.Cameras.Add(this);
    protected internal override void OnDestroyed() => World.Cameras.Remove(this);
}
