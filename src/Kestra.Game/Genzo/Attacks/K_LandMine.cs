/*
 * Runs the mine on two timers in turn: OnFrame first counts down the arming delay and shows the
 * mine, then counts down its life while driving the light and the radar. Trigger contacts arrive
 * apart from the frames and count only once the mine is armed. Contact and expiry both end in
 * Explode, whose flag lets only the first call through.
 */
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Genzo.Attacks;

/// <summary>
/// A mine: hidden while it arms, then its light pulses with its radar until a player steps on it (a jumping player
/// passes over), a bombling touches it, or its lifetime runs out; then it explodes and is gone.
/// </summary>
public class K_LandMine : Component
{
    public float Lifetime = 30;
    public float Interval = 1;
    public float StartupTime = 3;
    public float MaxLightIntensity = 2;
    public Curve? LightCurve;
    public Light? MineLight;
    public Transform? Radar;
    public Template? Explosion;
    public AudioClip? BoomSound;

    float _life;
    float _clock;
    float _startup;
    bool _armed;
    bool _exploded;
    Collider? _collider;

    public bool Armed => _armed;
    public bool Exploded => _exploded;

    protected override void OnCreate()
    {
        // Each mine draws its own life, 27 to 33 s at the default 30, and spends it only after
        // arming.
        _life = GameRandom.Shared.Range(0.9f, 1.1f) * Lifetime;
        _startup = StartupTime;
        _collider = GetComponent<Collider>();
        Show(false);
    }

    void Show(bool shown)
    {
        if (_collider is not null) _collider.Enabled = shown;
        if (MineLight is not null) MineLight.Enabled = shown;
        Radar?.SceneObject.SetActive(shown);
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (!_armed)
        {
            _startup -= dt;
            if (_startup > 0) return;
            _armed = true;
            Show(true);
            Transform.Position = Transform.Position with { Y = 0.1f };
            return;
        }
        _life -= dt;
        _clock += dt;
        // Carries the remainder over, so the curve reads a fraction of the interval in step with
        // the radar's turn: at interval 1, a clock of 1.02 goes on from 0.02.
        if (_clock >= Interval) _clock -= Interval;
        Radar?.Rotate(new Vector3(0, 360 * dt / Interval, 0));
        if (MineLight is not null) MineLight.Intensity = (LightCurve?.Evaluate(_clock / Interval) ?? 1) * MaxLightIntensity;
        if (_life <= 0) Explode();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_armed || _exploded) return;
        var hit = other.SceneObject;
        if (hit.CompareTag("Player") && hit.GetComponentInParent<K_PlayerController>() is { } player)
        {
            if (player.MidJump) return;
            // Damage depends on TakesHitHere, but the mine explodes either way.
            if (K_GenzoAttacks.TakesHitHere(player)) player.AttackHit(DamageType.Landmine);
            Explode();
        }
        else if (hit.CompareTag("Bombling"))
        {
            hit.GetComponentInParent<IBombling>()?.Boom();
            Explode();
        }
    }

    public void Explode()
    {
        if (_exploded) return;
        // Set before the effects and the destroy, so a further contact or the expiry cannot play
        // them twice.
        _exploded = true;
        if (Explosion is not null) TemplatePool.Play(Explosion, Transform.Position, Quaternion.Identity, K_GenzoRocket.ExplosionLifetime);
        if (K_NetworkManager.IsPresenting) Grid.GameManager.PlaySound(BoomSound, Transform.Position, 1);
        Destroy(SceneObject);
    }
}
