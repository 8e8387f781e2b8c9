namespace Kestra.Game.Cameras;

/// <summary>Holds a camera at a fixed aspect ratio.</summary>
public sealed class K_AspectRatioAdjust : Component
{
    public Camera? RenderCamera;
    public float Aspect = 1;

    protected override void OnFrame()
    {
        RenderCamera ??= GetComponent<Camera>();
        if (RenderCamera is not null) RenderCamera.Aspect = Aspect;
    }
}
