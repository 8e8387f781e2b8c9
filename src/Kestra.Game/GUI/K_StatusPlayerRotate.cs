namespace Kestra.Game.GUI;

/// <summary>Turns the status screen's model about its vertical axis as a finger drags across it.</summary>
public sealed class K_StatusPlayerRotate : Component, IDragHandler
{
    public Transform? StatPlayer;
    public float RotationSpeed = 20;

    public void TouchMove(PointerEventData pointer)
    {
        if (StatPlayer is null) return;
        StatPlayer.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, RotationSpeed * pointer.Delta.X * MathF.PI / 180);
    }

    void IDragHandler.OnDrag(PointerEventData pointer) => TouchMove(pointer);
}
