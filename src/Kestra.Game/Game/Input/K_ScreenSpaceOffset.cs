#pragma warning disable CS0169, CS0649, CS0414 // surface only; bodies follow
namespace Kestra.Game;

/// <summary>Places its widget at a fraction of the screen.</summary>
public class K_ScreenSpaceOffset : Component
{
    RectTransform? _transform;

    public Vector2 Offset;
}
