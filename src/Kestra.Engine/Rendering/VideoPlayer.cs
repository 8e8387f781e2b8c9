namespace Kestra.Engine;

/// <summary>A video on a camera's background: what it plays and whether it plays, for tests and headless runs to read.</summary>
public sealed class VideoPlayer : Component
{
    public bool PlayOnAwake = true;
    public float TargetCameraAlpha = 1;
    public string Url = "";
    public long Frame;
    public bool IsLooping;

    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }

    public void Prepare() => IsPrepared = Url.Length > 0;

    public void Play()
    {
        if (!IsPrepared) Prepare();
        IsPlaying = IsPrepared;
    }

    public void Stop() => IsPlaying = false;
}
