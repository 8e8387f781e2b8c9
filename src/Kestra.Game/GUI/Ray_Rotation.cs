namespace Kestra.Game.GUI;

/// <summary>A ray of light that turns about its z axis by a quarter degree per step of <see cref="i"/>, every frame.</summary>
public sealed class Ray_Rotation : Component
{
    public int i = 4;

    protected override void OnFrame() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.25f * MathF.PI / 180);
}
