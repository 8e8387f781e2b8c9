/*
 * Runs a replay in two timed phases, a sweep and a return, followed by the handover.
 * StartSequence, called on a goal or by the K key, resets both timers and swaps the cameras;
 * OnFrame then picks the phase from the timers, and EndSequence undoes the swap, the hidden
 * interface and the input block. The sweep moves this object while Camera turns to the goalkeeper;
 * the return moves Camera itself. _isActive is true from StartSequence until EndSequence.
 */
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Managers;
using Kestra.Game.Scenery;

namespace Kestra.Game.Cameras;

/// <summary>
/// The goal replay: after every goal the interface hides, input stops and a camera sweeps past the goalkeeper,
/// then glides back into the main camera's view and hands over to it.
/// </summary>
public sealed class K_ScoreCamera : Component
{
    MatchLink _link;

    const float MainCameraBackAt = 0.85f;

    public Camera? Camera;
    public Camera? MainCamera;
    public Vector3 GenzoLeft, GenzoRight;
    public float GenzoTime = 2;
    public float ReturnTime = 0.5f;
    public CanvasGroup[] UIElements = [];
    public Curve? GenzoCameraCurve, CameraReturnCurve;

    /// <summary>
    /// Ends of the sweep in world space; null until a replay has found the goalkeeper, and
    /// _rigPosition stands in until then.
    /// </summary>
    Vector3? _genzoLeft, _genzoRight;
    bool _isActive, _goingLeft, _goingBack;
    float _genzoMoveTimer, _returnTimer;
    Vector3 _origCameraPosition;
    float _origCameraFOV;
    Vector3 _returnStartPos;
    Camera? _mainCamera;
    Vector3 _rigPosition;
    Quaternion _rigRotation;
    Quaternion _cameraRotation;

    public bool IsActive => _isActive;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        if (_link.IsDedicatedServer) { Enabled = false; return; }
        _rigPosition = Transform.Position;
        _rigRotation = Transform.Rotation;
        if (Camera is not null)
        {
            _cameraRotation = Camera.Transform.Rotation;
            _origCameraPosition = Camera.Transform.LocalPosition;
            _origCameraFOV = Camera.FieldOfView;
        }
    }

    protected override void OnStart()
    {
        _link.Take(this);
        if (Camera is not null) Camera.Enabled = false;
        if (_link.Match is null) return;
        _link.Match.EventManager.Listen(KeeperEvents.GoalSuccess, goal => StartSequence(goal.PlayerID));
        _link.Match.EventManager.Listen(MatchEvents.TimeUp, OnTimeUp);
    }

    // The end of the match freezes the clock the replay runs on: a replay still going would never hand back the
    // main camera and the labels, so it ends at once.
    void OnTimeUp()
    {
        if (_isActive) EndSequence();
    }

    public void StartSequence(int playerIndex)
    {
        if (Camera is null) return;
        _link.Game.InputEnabled = false;
        foreach (var group in UIElements) if (group.Exists()) group.Alpha = 0;
        // Taken once, from where the goalkeeper stands at the first replay that finds him, so
        // later replays sweep between the same two points.
        if (_genzoLeft is null && _link.Match?.Genzo is { } genzo && genzo.Exists())
        {
            var at = genzo.Transform.Position;
            _genzoLeft = at + GenzoLeft;
            _genzoRight = at + GenzoRight;
        }
        // A replay that starts during another keeps the main camera it already switched off.
        if (!_isActive || _mainCamera is null) _mainCamera = Camera.Main ?? _mainCamera ?? MainCamera;
        _isActive = true;
        Transform.Rotation = Quaternion.Identity;
        _goingBack = false;
        _goingLeft = SceneryRandom.Current.Range(0f, 1f) <= 0.5f;
        // A sweep to the left starts at the right end, and the other way round.
        Transform.Position = (_goingLeft ? _genzoRight : _genzoLeft) ?? _rigPosition;
        // Clearing both timers makes a goal scored during a replay start the sweep over.
        _genzoMoveTimer = _returnTimer = 0;
        // The last return left Camera at the main camera's pose and field of view, so the framing
        // recorded in OnCreate is put back before the new sweep.
        Camera.Transform.LocalPosition = _origCameraPosition;
        Camera.Transform.LocalRotation = Quaternion.Identity;
        Camera.FieldOfView = _origCameraFOV;
        Camera.Enabled = true;
        if (_mainCamera is not null && _mainCamera != Camera) _mainCamera.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (World.Input.WasPressed(Key.K)) StartSequence(0);
        if (!_isActive || Camera is null) return;
        // A GenzoTime of zero skips the sweep, so Sweep never divides by zero; ReturnTime works
        // the same way for Return.
        if (_genzoMoveTimer < GenzoTime)
        {
            Sweep();
            return;
        }
        // Recorded on the first frame after the sweep only; taken every frame, the start would
        // follow the moving camera and the blend would no longer be measured from a fixed point.
        if (!_goingBack)
        {
            _goingBack = true;
            _returnStartPos = Camera.Transform.Position;
        }
        if (_returnTimer < ReturnTime)
        {
            Return();
            return;
        }
        EndSequence();
    }

    void EndSequence()
    {
        foreach (var group in UIElements) if (group.Exists()) group.Alpha = 1;
        if (Camera is not null) Camera.Enabled = false;
        if (_mainCamera is not null && _mainCamera != Camera) _mainCamera.Enabled = true;
        _link.Game.InputEnabled = true;
        _isActive = false;
    }

    void Sweep()
    {
        if (_link.Match?.Genzo is { } genzo && genzo.Exists()) Camera!.Transform.LookAt(genzo.Transform.Position);
        // The timer advances after the move, so the first frame shows the start itself. Without a
        // curve the sweep is linear: 0.5 of 2 seconds puts the object a quarter of the way along.
        float c = Mathx.Clamp01(GenzoCameraCurve?.Evaluate(Mathx.Clamp01(_genzoMoveTimer / GenzoTime)) ?? _genzoMoveTimer / GenzoTime);
        var start = (_goingLeft ? _genzoRight : _genzoLeft) ?? _rigPosition;
        var end = (_goingLeft ? _genzoLeft : _genzoRight) ?? _rigPosition;
        Transform.Position = start + (end - start) * c;
        _genzoMoveTimer += Time.Delta;
    }

    void Return()
    {
        var camera = Camera!;
        var target = MainCamera ?? _mainCamera;
        float b = CameraReturnCurve?.Evaluate(Mathx.Clamp01(_returnTimer / ReturnTime)) ?? Mathx.Clamp01(_returnTimer / ReturnTime);
        float c = Mathx.Clamp01(b);
        if (target is not null)
        {
            var t = target.Transform;
            camera.Transform.Position = _returnStartPos + (t.Position - _returnStartPos) * c;
            // Unlike position, this starts from the current rotation, so each frame turns by the
            // share b of the angle still left, and the view lines up sooner than the position
            // does.
            camera.Transform.Rotation = Rotations.Slerp(camera.Transform.Rotation, t.Rotation, b);
            camera.FieldOfView = _origCameraFOV + (target.FieldOfView - _origCameraFOV) * c;
        }
        _returnTimer += Time.Delta;
        // With a ReturnTime of 0.5 the main camera is on from 0.425 seconds, before Camera goes
        // off in EndSequence, so the handover leaves no frame without a camera.
        if (_returnTimer >= MainCameraBackAt * ReturnTime && _mainCamera is not null) _mainCamera.Enabled = true;
    }
}
