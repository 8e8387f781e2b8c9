using System.Collections;
using Kestra.Game.Managers;

namespace Kestra.Game.Genzo.Attacks;

/// <summary>A rocket's silo: its lid opens for a launch and shuts again, its base glowing while it is open.</summary>
public class K_RocketSilo : Component
{
    MatchLink _link;

    public Transform? Cover;
    public Renderer? Base;
    public Texture? NormalBase, GlowingBase;
    public float TextureAlternatePeriod = 0.6f;
    public float OpenCloseTimer = 2;
    public float AutoDeactivateDelay = 5;
    public Curve? OpenCurve, CloseCurve;
    public ParticleSystem? CoverSmoke;
    public AudioClip? LaunchSound, RocketStartSound;
    public K_GenzoRocket? Rocket;
    public bool IsActive;

    Routine? _lid, _alternate;

    protected override void OnStart()
    {
        _link.Take(this);
        if (Cover is not null) Cover.LocalRotation = Rotations.Euler(0, 30 * GameRandom.Shared.Range(0, 7), 0);
        Invoke(nameof(FollowRocket), 3);
    }

    /// <summary>Moves under the rocket's parent, keeping its place.</summary>
    public void FollowRocket()
    {
        if (Rocket.Exists() && Rocket!.Transform.Parent is { } parent) Transform.SetParent(parent, keepWorld: true);
    }

    public void Activate(bool autoDeactivate)
    {
        IsActive = true;
        StopRoutine(_alternate);
        _alternate = StartRoutine(AlternateTexture());
        MoveLid();
        CancelInvoke(nameof(Deactivate));
        if (autoDeactivate) Invoke(nameof(Deactivate), AutoDeactivateDelay);
        if (_link.IsPresenting) _link.Game.PlaySound(LaunchSound, Transform.Position, 0.4f);
    }

    public void Deactivate()
    {
        IsActive = false;
        MoveLid();
    }

    void MoveLid()
    {
        StopRoutine(_lid);
        _lid = StartRoutine(Lid(IsActive));
    }

    IEnumerator Lid(bool opening)
    {
        if (Cover is null) yield break;
        var from = Cover.LocalRotation;
        float yaw = Cover.LocalEulerAngles.Y;
        var to = Rotations.Euler(opening ? 180 : 0, yaw, 0);
        var curve = opening ? OpenCurve : CloseCurve;
        if (opening) CoverSmoke?.Play();
        for (float t = 0; t < OpenCloseTimer; t += Time.Delta)
        {
            float k = Mathx.Clamp01(curve?.Evaluate(t / OpenCloseTimer) ?? t / OpenCloseTimer);
            Cover.LocalRotation = Rotations.Slerp(from, to, k);
            yield return null;
        }
        Cover.LocalRotation = to;
        if (!opening)
        {
            StopRoutine(_alternate);
            _alternate = null;
            if (Base is not null) Base.Material.MainTexture = NormalBase;
        }
    }

    IEnumerator AlternateTexture()
    {
        bool glowing = false;
        while (true)
        {
            glowing = !glowing;
            if (Base is not null) Base.Material.MainTexture = glowing ? GlowingBase : NormalBase;
            yield return Wait.Seconds(TextureAlternatePeriod);
        }
    }
}
