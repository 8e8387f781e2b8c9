using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Boss;

/// <summary>
/// One shot of the boss's eyes: it flies straight until it reaches the ground, bursts there and leaves a fire that
/// burns for a while. The landing hurts a player standing in it; the fire hurts by ticks, which all lasers share,
/// so several fires under the player do not multiply the burn.
/// </summary>
public sealed class K_EyeLaser : Component
{
    MatchLink _link;

    public const float RemoveDelay = 3;
    /// <summary>A shot that has not come down by then is dropped.</summary>
    public const float MaxFlight = 10;

    public float Speed = 30;
    public float Duration = 3;
    public float DamagePerImpact = 20;
    public float DamagePerTick = 2;
    public float TickFrequency = 0.5f;
    public ParticleSystem? Projectile, Fire, Explosion;

    public float _timer, _intervalTimer;
    public K_PlayerController? _player;

    bool _landed, _burning;
    float _flight;

    /// <summary>The cooldown every laser of a world shares before any of them may burn the player again.</summary>
    sealed class SharedCooldown { public float Seconds; }
    static readonly WorldLocal<SharedCooldown?> _shared = new();

    static SharedCooldown Shared => _shared.Value ??= new SharedCooldown();

    /// <summary>Seconds until any laser may deal burn damage again.</summary>
    public static float SharedDamageCooldown { get => Shared.Seconds; set => Shared.Seconds = value; }

    K_GameManager.GameInstance? Match => _link.Match;

    public bool Landed => _landed;
    public bool Burning => _burning;


    SharedCooldown? _cd;

    protected override void OnCreate()

    {

        _link.TakeRole(this);

        _cd = Shared;

    }

    protected override void OnStart()

    {

        _link.Take(this);

        Projectile?.Play();

    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        var cd = _cd ??= Shared;
        if (!_landed)
        {
            if (Transform.Position.Y > 0) Transform.Position += Transform.Forward * (Speed * dt);
            if (Transform.Position.Y <= 0) Land();
            else if ((_flight += dt) > MaxFlight) Destroy(SceneObject);
        }
        else if (_burning)
        {
            _timer += dt;
            if (_timer >= Duration)
            {
                _burning = false;
                Fire?.Stop();
                Destroy(SceneObject, RemoveDelay);
            }
            else
            {
                _intervalTimer += dt;
                if (_intervalTimer >= TickFrequency)
                {
                    _intervalTimer = 0;
                    if (_player.Exists() && cd.Seconds <= 0) Tick(cd);
                }
            }
        }
        // Every live laser runs the shared cooldown down.
        if (cd.Seconds > 0) cd.Seconds -= dt;
    }

    void Land()
    {
        _landed = true;
        Transform.Position = Transform.Position with { Y = 0 };
        Transform.Rotation = Quaternion.Identity;
        Projectile?.Stop();
        Fire?.Play();
        Explosion?.Play();
        _burning = true;
        if (_player.Exists() && !_player!.MidStagger) Send(DamagePerImpact, impact: true);
    }

    void Tick(SharedCooldown cd)
    {
        cd.Seconds = TickFrequency;
        Send(DamagePerTick, impact: false);
    }

    void Send(float amount, bool impact)
    {
        Match?.EventManager.Send(BossEvents.BossPlayerDamage, new LaserBurn(amount, impact));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        _intervalTimer = 0;
        _player = other.SceneObject.GetComponentInParent<K_PlayerController>();
        var cd = _cd ??= Shared;
        if (_burning && _player is not null && cd.Seconds <= 0) Tick(cd);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player")) _player = null;
    }
}
