/*
 * Blocks input at start and waits, its own camera off, for the event that opens the match. Begin
 * then records the starting pose and field of view and swaps the cameras. From there OnFrame
 * blends from that record to the target camera's current pose over TransitionTime, and finally
 * restores input and destroys the object. Frames before Begin do nothing, because _isActive gates
 * them.
 */
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Managers;

namespace Kestra.Game.Cameras;

/// <summary>The match's opening shot: at the first fade it glides into the main camera's view, hands over and goes.</summary>
public sealed class K_IntroCamera : Component
{
    const float MainCameraBackAt = 0.8f;

    public Camera? MainCamera;
    public float TransitionTime = 3;
    public Curve? TransitionCurve;
    public SceneObject? UIElements;

    float _t;
    bool _isActive;
    Vector3 _originalPos;
    Quaternion _originalRot;
    float _originalFOV;
    Camera? _mainCamera;
    Camera? _camera;

    protected override void OnStart()
    {
        Grid.GameManager.InputEnabled = false;
        if (K_NetworkManager.IsDedicatedServer) return;
        _camera = GetComponent<Camera>();
        var match = Grid.GameManager.CurrentInstance;
        // The boss fight's film runs first; any other match begins with the fade.
        if (match.GenzoBossFight) match.EventManager.Listen(KeeperEvents.BossIntroComplete, _ => Begin());
        else match.EventManager.Listen(MatchEvents.FadeOutStarted, Begin);
        if (_camera is not null) _camera.Enabled = false;
    }

    void Begin()
    {
        // A repeated event during the glide must not record a half-way pose as the start.
        if (_isActive || _camera is null) return;
        _originalPos = Transform.Position;
        _originalRot = Transform.Rotation;
        _originalFOV = _camera.FieldOfView;
        _camera.Enabled = true;
        _mainCamera = Camera.Main ?? MainCamera;
        // If the lookup gives this very camera, enabled just above, it has to stay on.
        if (_mainCamera is not null && _mainCamera != _camera) _mainCamera.Enabled = false;
        _t = 0;
        _isActive = true;
    }

    protected override void OnFrame()
    {
        if (!_isActive || _camera is null) return;
        var target = MainCamera ?? _mainCamera;
        // With no target there is nothing to glide to, so the first active frame goes straight to
        // the handover.
        if (_t < TransitionTime && target is not null)
        {
            // The raw curve value b drives the rotation, while position and field of view use it
            // clamped to 0 to 1, so a curve that overshoots can't carry them past the target.
            float b = TransitionCurve?.Evaluate(Mathx.Clamp01(_t / TransitionTime)) ?? Mathx.Clamp01(_t / TransitionTime);
            float c = Mathx.Clamp01(b);
            var t = target.Transform;
            Transform.Position = _originalPos + (t.Position - _originalPos) * c;
            _camera.FieldOfView = _originalFOV + (target.FieldOfView - _originalFOV) * c;
            Transform.Rotation = Rotations.Slerp(_originalRot, t.Rotation, b);
            _t += Time.Delta;
            // With a TransitionTime of 3 the main camera is back on once 2.4 seconds have passed,
            // while this one finishes its glide.
            if (_t > MainCameraBackAt * TransitionTime && _mainCamera is not null) _mainCamera.Enabled = true;
            return;
        }
        Log.Info($"The intro camera ends at {Transform.Position}; the main camera is at {target?.Transform.Position}.");
        if (_mainCamera is not null) _mainCamera.Enabled = true;
        if (Grid.GameManager.CurrentInstance.GenzoBossFight) UIElements?.SetActive(true);
        Grid.GameManager.InputEnabled = true;
        _isActive = false;
        Destroy(SceneObject);
    }
}
