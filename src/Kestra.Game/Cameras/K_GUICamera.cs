/*
 * Looks up the camera on its own object once at start, switching it off there if EnabledAtStart is
 * false, then flips it on each press of ToggleKey.
 */
namespace Kestra.Game.Cameras;

/// <summary>An interface camera toggled by a key.</summary>
public sealed class K_GUICamera : Component
{
    public bool EnabledAtStart = true;
    public Key ToggleKey = Key.Z;
    Camera? _camera;

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>();
        if (_camera is not null && !EnabledAtStart) _camera.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (_camera is not null && Input.WasPressed(ToggleKey)) _camera.Enabled = !_camera.Enabled;
    }
}
