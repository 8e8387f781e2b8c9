using Kestra.Game.Ball;
using Kestra.Game.Generic;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>
/// Shows its arrow while the tracked object is out of the camera's view. The arrow is an image on a child, so the
/// check goes on while the arrow is switched off. It only shows (the arrow takes no taps): where nothing presents it
/// is never stepped.
/// </summary>
[PresentationOnly]
public sealed class K_OffScreenIndicator : Component
{
    const float LookForTargetEvery = 0.5f;

    public K_TrackingMark? Target;
    public Camera? ReferenceCamera;
    Image? _image;
    Transform? _target;
    float _nextLook;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsDedicatedServer) Enabled = false;
    }

    protected override void OnStart() => ReferenceCamera ??= Camera.Main;

    protected override void OnFrame()
    {
        if (!Target.Exists()) FindTarget();
        _image ??= GetComponentInChildren<Image>(includeInactive: true);
        if (!Target.Exists() || _image is null) return;
        _target ??= Target!.Transform;
        if (!Target!.TrackingEnabled) { _image.Hide(); return; }
        ReferenceCamera ??= Camera.Main;
        if (ReferenceCamera is null) return;
        var p = ReferenceCamera.WorldToViewportPoint(_target.Position);
        // A ball behind the camera is out of view too, wherever its projection falls.
        bool inView = p.Z >= 0 && p.X is >= 0 and <= 1 && p.Y is >= 0 and <= 1;
        if (inView) _image.Hide();
        else _image.Show();
    }

    // The ball is spawned after the scene: look for its mark now and then until it is there.
    void FindTarget()
    {
        Target = null;
        _target = null;
        if (Time.UnscaledNow < _nextLook) return;
        _nextLook = Time.UnscaledNow + LookForTargetEvery;
        Target = FindObjectOfType<K_TrackingMark>();
    }
}
