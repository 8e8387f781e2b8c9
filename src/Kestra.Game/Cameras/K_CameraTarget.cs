namespace Kestra.Game.Cameras;

/// <summary>What the rail camera looks at: a point by the goal that drifts sideways with the camera.</summary>
[PresentationOnly]
public sealed class K_CameraTarget : Component
{
    const float FollowRate = 5;
    public float MovementRatio = 0.5f;
    Transform? _mainCamera;

    protected override void OnStart()
    {
        var main = SceneObject.FindWithTag(Camera.MainCameraTag);
        _mainCamera = main?.Transform;
        if (main?.GetComponent<K_RailCamera>() is { } rail) rail.Goal = Transform;
    }

    protected override void OnFrame()
    {
        if (_mainCamera is null || !_mainCamera.SceneObject.Exists()) return;
        var p = Transform.Position;
        float x = Mathx.Lerp(p.X, _mainCamera.Position.X * MovementRatio, Time.Delta * FollowRate);
        Transform.Position = new Vector3(x, p.Y, p.Z);
    }
}
