/*
 * Chases the match's first player until contact or the end of its lifetime sets it off. The
 * physics step moves it, while the frame step turns it and runs the timer, both only while
 * _isActive is set. An explosion hides the object and returns it to its recorded place instead of
 * destroying it, so K_BomblingWaves can release it again through Activate. Each Boom sends
 * BomblingBoom, which the waves count to end phase 2.
 */
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Boss;

/// <summary>A small bomb of the boss fight's phase 2: it chases the player and explodes on contact or when its time is up.</summary>
public sealed class K_Bombling : Component, IBombling
{
    MatchLink _link;

    public const float SpeedUpPerRelease = 1.3f, ExplosionHeight = 0.1f;

    public float Speed = 10;
    public float Lifetime = 30;
    public Template? AppearanceTemplate, ExplosionTemplate;
    public Transform? Target;
    public Vector3 _origPosition;
    public float _timer;
    public bool _isActive;
    public K_PlayerController? _player;
    Rigidbody? _rigidbody;
    bool _placeKnown;

    K_GameManager.GameInstance? Match => _link.Match;

    /// <summary>Released and not yet exploded.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        _rigidbody = GetComponent<Rigidbody>();
        Remember();
    }

    /// <summary>
    /// The first call wins, whether from OnCreate or Activate, so a later release cannot overwrite
    /// the place Boom returns to.
    /// </summary>
    void Remember()
    {
        if (_placeKnown) return;
        _placeKnown = true;
        _origPosition = Transform.Position;
    }

    protected override void OnStart()
    {
        _link.Take(this);
        Target = Match?.Players[0] is { } p && p.Exists() ? p.Transform : null;
        _timer = Lifetime;
        _isActive = true;
    }

    public void Activate()
    {
        Remember();
        _timer = Lifetime;
        _isActive = true;
        SceneObject.SetActive(true);
        if (AppearanceTemplate is not null) Destroy(Instantiate(AppearanceTemplate, Transform.Position, Quaternion.Identity), 2);
    }

    protected override void OnFrame()
    {
        if (!_isActive) return;
        if (Target is not null)
        {
            var to = Target.Position - Transform.Position;
            to.Y = 0;
            // Right above or below the target no level direction is left to normalize, so the old
            // facing stays.
            if (to.LengthSquared() > 1e-6f) Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(to));
        }
        _timer -= Time.Delta;
        if (_timer <= 0) Boom();
    }

    protected override void OnPhysicsStep()
    {
        if (!_isActive || Target is null || _rigidbody is null) return;
        // Faster the farther it is.
        _rigidbody.Velocity = (Target.Position - Transform.Position) * Speed * Time.FixedDelta;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isActive || !other.SceneObject.CompareTag("Player")) return;
        _player ??= other.SceneObject.GetComponent<K_PlayerController>();
        // A staggering player takes no hit, but the bombling is spent all the same.
        if (_player is { MidStagger: false } && Match?.Players[0] is { } target && target.Exists()) target.AttackHit(DamageType.Landmine);
        Boom();
    }

    public void Boom()
    {
        // A hidden bombling has already exploded; leaving here keeps one release from being
        // counted twice by the waves.
        if (!IsShown) return;
        if (ExplosionTemplate is not null) Destroy(Instantiate(ExplosionTemplate, Transform.Position + new Vector3(0, ExplosionHeight, 0), Quaternion.Identity), 2);
        _isActive = false;
        if (_rigidbody is not null) _rigidbody.Velocity = Vector3.Zero;
        Transform.Position = _origPosition;
        SceneObject.SetActive(false);
        // Activate does not reset this, so it compounds: 10, then 13, then 16.9.
        Speed *= SpeedUpPerRelease;
        Match?.EventManager.Send(MatchEvents.BomblingBoom);
    }
}
