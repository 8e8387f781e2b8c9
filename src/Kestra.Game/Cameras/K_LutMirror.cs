namespace Kestra.Game.Cameras;

/// <summary>Copies one camera's colour grading onto another's, which is on exactly while its camera is.</summary>
public sealed class K_LutMirror : Component
{
    public ColorGrading? SourceEffect, TargetEffect;
    Camera? _camera;

    protected override void OnFrame()
    {
        TargetEffect ??= GetComponent<ColorGrading>();
        _camera ??= TargetEffect?.GetComponent<Camera>();
        if (TargetEffect is null) return;
        TargetEffect.Enabled = _camera is { IsActiveAndEnabled: true };
        if (SourceEffect is null) return;
        TargetEffect.LookupTexture = SourceEffect.LookupTexture;
        TargetEffect.BlendLookupTexture = SourceEffect.BlendLookupTexture;
        TargetEffect.BlendAmount = SourceEffect.BlendAmount;
    }
}
