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

    // The shot's body is made with the gun, not at its first deploy in a match.
    protected override void OnCreate()
    {
        _shots = new(() => new DelayedShot(this));
        _shots.Reserve(1);
    }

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
        // A gun may be told to shoot again before its last shot is over: each shot has a run of its own.
        _shots.Take().Restart();
        _shots.Start(this);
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

    ReusedRuns<DelayedShot> _shots = null!;

    /// <summary>After <see cref="ShootDelay"/> the ring is fired; a second later the gun is free again.</summary>
    sealed class DelayedShot(K_GenzoCanon gun) : IEnumerator
    {
        int _stage;

        public DelayedShot Restart()
        {
            _stage = 0;
            Current = null;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            Current = null;
            switch (_stage)
            {
                case 0:
                    _stage = 1;
                    Current = Wait.Seconds(gun.ShootDelay);
                    return true;
                case 1:
                    _stage = 2;
                    gun.Fire();
                    Current = Wait.Seconds(1);
                    return true;
                case 2:
                    _stage = 3;
                    gun.IsShooting = false;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();
    }

    void Fire()
    {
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
            TemplatePool.Take(ring, at + new Vector3(0, 2, 0), facing, parent);
        }
    }
}
