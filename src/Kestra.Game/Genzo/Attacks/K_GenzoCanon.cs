using System.Collections;
using Kestra.Game.Content.Animators;
using Kestra.Game.Managers;

namespace Kestra.Game.Genzo.Attacks;

/// <summary>
/// One of the keeper's two guns: it rises, tracks its target player for a moment and fires a shockwave ring at it.
/// </summary>
public class K_GenzoCanon : Component
{
    MatchLink _link;

    protected override void OnStart()
    {
        _link.Take(this);
        _presents = World.Presents;
    }

    bool _presents;

    public Transform? Target;
    public Transform? TargettingBone;
    public float ShootDelay = 2;
    public Animator? Animator;
    public AudioClip? shootingSound;
    public bool IsShooting;

    bool _locked;
    Quaternion _prevRotation = Quaternion.Identity;

    /// <summary>0 for the gun at a negative x, else 1.</summary>
    public int CanonID => Transform.Position.X < 0 ? 0 : 1;

    public bool Tracking => _locked;

    K_GameManager.GameInstance? Match => _link.Match;

    public void StartShootSequence(Transform target)
    {
        Log.Info($"Canon {CanonID} shooting.");
        _locked = false;
        Target = target;
        IsShooting = true;
        Animator?.SetTrigger(AttackAnimators.GunUp);
    }

    /// <summary>The gun is up: it starts tracking and shoots after its delay.</summary>
    public void OnDeploy()
    {
        if (TargettingBone is not null) _prevRotation = TargettingBone.Rotation;
        _locked = true;
        if (_presents) Wake();
        StartRoutine(DelayedShot());
    }

    protected override void OnLateFrame()
    {
        // The barrel carries only a renderer, and the ring leaves from the gun itself: the tracking only shows.
        // It sleeps where nothing presents, and elsewhere until the gun is first up.
        if (!_presents || !_locked || TargettingBone is null) { Sleep(); return; }
        if (!Target.IsAlive()) return;
        var look = Target!.Position - Transform.Position;
        if (look.LengthSquared() < 1e-6f) return;
        var rotation = Rotations.Slerp(_prevRotation, Rotations.LookRotation(look), 10 * Time.Delta);
        _prevRotation = rotation;
        TargettingBone.Rotation = rotation;
        TargettingBone.Rotate(QuarterTurn);
    }

    static readonly Quaternion QuarterTurn = Rotations.Euler(0, 90, 0);

    IEnumerator DelayedShot()
    {
        yield return Wait.Seconds(ShootDelay);
        Animator?.SetTrigger(AttackAnimators.Shoot);
        var at = Transform.Position;
        if (Prefs.GetFloat(PrefKeys.SoundsEnabled, 0) > 0) _link.Game.PlaySound(shootingSound, Vector3.Zero, 1);
        var attacks = Match?.Genzo is { } genzo && genzo.Exists() ? genzo.GenzoAttacks : null;
        _link.Game.PlaySound(attacks?.ShockWaveSound, at, 1);
        if (attacks?.ShockwaveTemplate is { } ring && Target.IsAlive())
        {
            var look = Target!.Position - at;
            var facing = look.LengthSquared() > 1e-6f ? Rotations.LookRotation(look) : Transform.Rotation;
            var parent = Match?.PlayingField is { } pitch && pitch.Exists() ? pitch.Transform : null;
            Instantiate(ring, at + new Vector3(0, 2, 0), facing, parent);
        }
        yield return Wait.Seconds(1);
        IsShooting = false;
    }
}
