namespace Kestra.Game.GUI;

/// <summary>A ball image that turns with the loading bar's value.</summary>
public sealed class K_LoadingBall : Component
{
    public Slider? ProgressBar;
    public float AnglePerPercent = 360;

    protected override void OnFrame()
    {
        if (ProgressBar is null) return;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, AnglePerPercent * ProgressBar.Value * MathF.PI / 180);
    }
}
