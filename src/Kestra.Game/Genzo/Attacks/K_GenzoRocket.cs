using System.Collections;
using Kestra.Game.Managers;
using Kestra.Game.Managers.Roles;
using Kestra.Game.Network.Entities;
using Kestra.Game.Player;

namespace Kestra.Game.Genzo.Attacks;

/// <summary>
/// A keeper's rocket: launched from its silo it waits, climbs straight out, then locks on to its target player and
/// homes in until it hits a player or a cutout, loses its target or runs out of flight time, and explodes back into
/// its silo. It flies and hits where the rules run; a client's copy follows the server's active flag.
/// </summary>
public class K_GenzoRocket : Component
{
    MatchLink _link;

    public int RocketID;
    public Transform? Target;
    public bool TargetLocked;
    public float Speed = 15;
    public Curve? SpeedCurve;
    public float Lifetime = 15;
    public float StartDelay = 4;
    public float LockonTime = 6;
    public float FollowPrecision = 3;
    public float RotationSpeed = 20;
    public float MinimumJetTime = 1, MaximumJetTime = 2;
    public float ShakeTime = 5;
    public Transform? RocketBody;
    public Renderer? RocketRenderer;
    public ParticleSystem[] Jets = [];
    public ParticleSystem? FireParticles, SmokeParticles;
    public Template? ExplosionTemplate;
    public AudioClip? ExplosionSound, moveSound;
    public Curve? ScaleCurve;
    public K_RocketSilo? Silo;

    /// <summary>Seconds an explosion effect stays before it is cleared away.</summary>
    public const float ExplosionLifetime = 2;

    bool _isActive;
    float _activeTime, _lockonTimer, _delayTimer, _jetTime;
    Vector3 _originalPosition;
    Quaternion _originalRotation;
    Vector3 _bodyScale = Vector3.One;
    Collider? _collider;

    K_GameManager.GameInstance? Match => _link.Match;

    K_RocketSerializer? _net;
    bool _netLookedUp, _serverFlying;

    /// <summary>The rocket's entity online; none offline.</summary>
    K_RocketSerializer? Net
    {
        get
        {
            if (!_netLookedUp) { _netLookedUp = true; _net = GetComponent<K_RocketSerializer>(); }
            return _net;
        }
    }

    /// <summary>Where the rocket rests and returns to after each flight.</summary>
    public Vector3 HomePosition => _originalPosition;

    /// <summary>Seconds of homing flight so far.</summary>
    public float ActiveTime => _activeTime;

    /// <summary>
    /// Launched or not. Launching an idle rocket remembers its resting pose; launching one that flies already
    /// restarts its flight and keeps the pose it will return to.
    /// </summary>
    public bool IsActive
    {
        get => _isActive;
        set
        {
            bool wasActive = _isActive;
            _isActive = value;
            if (_link.IsServerRunning) Net?.Publish(value);
            if (value) Wake();
            if (value) Activate(wasActive);
            else Deactivate();
        }
    }

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        _moveSound = new(PlayMoveSound);
        _startSound = new(PlayStartSound);
        _shake = new(this);
        _pulse = new(this);
        _jetTime = GameRandom.Shared.Range(MinimumJetTime, MaximumJetTime);
        _collider = GetComponent<Collider>();
        if (_collider is not null) _collider.Enabled = false;
        if (RocketBody is not null) _bodyScale = RocketBody.LocalScale;
    }

    protected override void OnStart()
    {
        _link.Take(this);
        Transform.Rotation = Rotations.Euler(-90, GameRandom.Shared.Range(0f, 360f), 0);
        Silo ??= NearestSilo();
        if (Silo is not null) Silo.Rocket = this;
        RocketID = Transform.Position.X < 0 ? 0 : 1;
        _originalPosition = Transform.Position;
        _originalRotation = Transform.Rotation;
        if (RocketRenderer is not null) RocketRenderer.Enabled = false;
        // Both silos' explosions are built now, not when a rocket hits.
        if (_link.IsPresenting && ExplosionTemplate is not null) TemplatePool.Prewarm(ExplosionTemplate, 2);
    }

    K_RocketSilo? NearestSilo()
    {
        // A client's copy arrives before it stands on the pitch: the pitch is where its silo is.
        var root = Match?.PlayingField is { } pitch && pitch.Exists() ? pitch.Transform : Transform.Parent ?? Transform;
        K_RocketSilo? best = null;
        float bestDistance = float.MaxValue;
        foreach (var s in root.SceneObject.GetComponentsInChildren<K_RocketSilo>())
        {
            float d = Vector3.DistanceSquared(s.Transform.Position, Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = s; }
        }
        return best;
    }

    void Activate(bool wasActive)
    {
        if (RocketRenderer is not null) RocketRenderer.Enabled = true;
        if (!wasActive)
        {
            _originalPosition = Transform.Position;
            _originalRotation = Transform.Rotation;
        }
        StopAllRoutines();
        if (RocketBody is not null)
        {
            RocketBody.LocalPosition = Vector3.Zero;
            RocketBody.LocalScale = _bodyScale;
        }
        // Each launch stops the last one's routines first: one body of each serves every launch.
        StartRoutine(_moveSound.Restart(1.5f));
        FireParticles?.Play();
        SmokeParticles?.Play();
        foreach (var jet in Jets) jet.Play();
        if (RocketBody is not null)
        {
            StartRoutine(_shake.Restart());
            StartRoutine(_pulse.Restart());
        }
        _activeTime = 0;
        TargetLocked = false;
        _lockonTimer = LockonTime;
        _delayTimer = StartDelay;
        StartRoutine(_startSound.Restart(3));
        if (_collider is not null) _collider.Enabled = true;
        Silo?.Activate(true);
    }

    void Deactivate()
    {
        if (RocketRenderer is not null) RocketRenderer.Enabled = false;
        FireParticles?.Stop();
        SmokeParticles?.Stop();
        foreach (var jet in Jets) jet.Stop();
        TargetLocked = false;
        if (_collider is not null) _collider.Enabled = false;
        if (RocketBody is not null) RocketBody.LocalScale = _bodyScale;
    }

    // Made with the rocket: every launch begins them again.
    DelayedCall _moveSound = null!, _startSound = null!;
    ShakeRun _shake = null!;
    PulseRun _pulse = null!;

    void PlayMoveSound()
    {
        if (Prefs.GetFloat(PrefKeys.SoundsEnabled, 0) > 0) _link.Game.PlaySound(moveSound, Vector3.Zero, 1);
    }

    void PlayStartSound() => _link.Game.PlaySound(Silo?.RocketStartSound, Transform.Position, 0.7f);

    protected override void OnFrame()
    {
        // A client's copy flies where the server's does and follows the server's flag; it only shows.
        if (!_link.HasAuthority)
        {
            FollowServer();
            return;
        }
        // Idle in its silo it waits for a launch, which wakes it.
        if (!_isActive) { Sleep(); return; }
        float dt = World.Time.Delta;
        if (_delayTimer > 0)
        {
            _delayTimer -= dt;
            return;
        }
        _jetTime -= dt;
        if (_lockonTimer > 0)
        {
            _lockonTimer -= dt;
            if (_lockonTimer <= 0) TargetLocked = true;
        }
        if (_jetTime <= 0)
        {
            PuffJet();
            _jetTime = GameRandom.Shared.Range(MinimumJetTime, MaximumJetTime);
        }
        float factor = SpeedCurve?.Evaluate(_activeTime / Lifetime) ?? 1;
        Transform.Position += Transform.Forward * (Speed * factor * dt);
        RocketBody?.Rotate(new Vector3(0, RotationSpeed * dt, 0));
        if (!TargetLocked) return;
        // A target that left the match leaves nothing to home in on: the rocket blows up rather than fly on.
        if (!Target.IsAlive())
        {
            Boom();
            return;
        }
        var aim = new Vector3(Target!.Position.X, 1, Target.Position.Z) - Transform.Position;
        if (aim.LengthSquared() > 1e-6f)
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, Rotations.LookRotation(aim), FollowPrecision * dt);
        _activeTime += dt;
        var p = Transform.Position;
        if (p.Y < 2) Transform.Position = p with { Y = 2 };
        if (_activeTime >= Lifetime) Boom();
    }

    void FollowServer()
    {
        if (_isActive && _delayTimer > 0) _delayTimer -= Time.Delta;
        // Only a change of the server's flag counts: the launch event may come a moment before the flag does.
        if (Net?.ServerActive is not { } flying || flying == _serverFlying) return;
        _serverFlying = flying;
        if (flying && !_isActive) IsActive = true;
        else if (!flying && _isActive) IsActive = false;
    }

    void PuffJet()
    {
        int idle = 0;
        foreach (var jet in Jets) if (!jet.IsPlaying) idle++;
        if (idle == 0) return;
        int pick = GameRandom.Shared.Range(0, idle);
        foreach (var jet in Jets)
        {
            if (jet.IsPlaying) continue;
            if (pick-- == 0) { jet.Play(); return; }
        }
    }

    /// <summary>The body shakes in its silo, less and less over <see cref="ShakeTime"/>, and comes to rest.</summary>
    sealed class ShakeRun(K_GenzoRocket rocket) : TimedSteps
    {
        GameRandom _random = null!;

        protected override float Length => rocket.ShakeTime;

        protected override void Began() => _random = GameRandom.Shared;

        protected override void Step(float t)
        {
            float m = 0.3f * (1 - t / rocket.ShakeTime);
            rocket.RocketBody!.LocalPosition = new Vector3(_random.Range(-1f, 1f) * m, 0, _random.Range(-1f, 1f) * m);
        }

        protected override void Ended() => rocket.RocketBody!.LocalPosition = Vector3.Zero;
    }

    /// <summary>The body swells and shrinks by its curve, a cycle a second, while the rocket flies.</summary>
    sealed class PulseRun(K_GenzoRocket rocket) : IEnumerator
    {
        float _t;

        // The launch stops the last run before it begins this one, so nothing steps in between.
        public PulseRun Restart()
        {
            _t = 0;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (!rocket._isActive) return false;
            float k = rocket.ScaleCurve?.Evaluate(_t) ?? 0;
            rocket.RocketBody!.LocalScale = PlainVectorMath.Lerp(rocket._bodyScale, rocket._bodyScale * 1.1f, k);
            _t += rocket.World.Time.Delta;
            if (_t > 1) _t -= 1;
            return true;
        }

        public void Reset() => Restart();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isActive || !_link.HasAuthority) return;
        var hit = other.SceneObject;
        if (hit.CompareTag("Player"))
        {
            if (hit.GetComponentInParent<K_PlayerController>() is { } player)
            {
                player.AttackHit(DamageType.Rocket);
                // The player's own device takes the hit too, and both clients blow the rocket up.
                if (_link.IsServerRunning && Match is { } match) AttackAnnouncements.RocketHit(match, player.PlayerID, RocketID);
            }
            Boom();
        }
        else if (hit.CompareTag("GenzoCutout"))
        {
            // Only the server's rocket hits: it tells both players which board fell.
            if (hit.GetComponentInParent<ICutout>() is { IsUp: true } cutout) cutout.HandleHit();
            Boom();
        }
    }

    /// <summary>Explodes (shown on a client or offline) and returns to the silo.</summary>
    public void Boom()
    {
        if (_link.IsPresenting)
        {
            if (ExplosionTemplate is not null) TemplatePool.Play(ExplosionTemplate, Transform.Position, Quaternion.Identity, ExplosionLifetime);
            if (Prefs.GetFloat(PrefKeys.SoundsEnabled, 0) > 0) _link.Game.PlaySound(ExplosionSound, Transform.Position, 1);
        }
        Reset();
    }

    /// <summary>Back to the resting place with a fresh turn about the vertical, idle.</summary>
    public void Reset()
    {
        TargetLocked = false;
        var euler = Rotations.ToEuler(_originalRotation);
        Transform.Position = _originalPosition;
        Transform.Rotation = Rotations.Euler(euler.X, GameRandom.Shared.Range(0, 360), euler.Z);
        IsActive = false;
        StopAllRoutines();
        if (RocketBody is not null) RocketBody.LocalPosition = Vector3.Zero;
    }
}
