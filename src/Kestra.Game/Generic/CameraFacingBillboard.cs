/*
 * Rebuilds the object's rotation in each late frame from the camera's rotation alone; where the
 * two stand plays no part.
 */
namespace Kestra.Game.Generic;

/// <summary>Keeps its object facing the camera, then turns it by a fixed offset.</summary>
[PresentationOnly]
public sealed class CameraFacingBillboard : Component
{
    public Camera? m_Camera;
    public Vector3 BackVector = Vectors.Forward;
    public Vector3 Offset;

    protected override void OnLateFrame()
    {
        m_Camera ??= SceneObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        if (m_Camera is null) return;
        var camera = m_Camera.Transform.Rotation;
        var forward = Rotations.Rotate(camera, BackVector);
        // Set afresh each time, so the Offset turn below does not add up over frames.
        Transform.Rotation = Rotations.LookRotation(forward, Rotations.Up(camera));
        if (Offset != Vector3.Zero) Transform.Rotate(Offset);
    }
}
