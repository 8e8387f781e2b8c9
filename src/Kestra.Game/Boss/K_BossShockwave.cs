using Kestra.Game.Content.Animators;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Boss;

/// <summary>
/// The ground wave at the fist of a punch: a ring that spreads and fades as its animation plays. The first player
/// it reaches is hit unless jumping or already staggering; either way that contact, or the animation's end, spends it.
/// </summary>
public sealed class K_BossShockwave : Component
{
    public const float GroundOffset = 0.1f;

    public Animator? Animator;
    public float ShockwaveOpacity;
    public bool _armed;

    Renderer? _ring;
    Collider? _front;

    public bool Armed => _armed;

    /// <summary>How far the wave has spread, as its animation has it.</summary>
    public float Radius => Transform.LocalScale.X;

    protected override void OnCreate()
    {
        Animator ??= GetComponent<Animator>();
        _ring = GetComponentInChildren<Renderer>();
        _front = GetComponent<Collider>();
        if (_front is not null) _front.Enabled = false;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnStart()
    {
        if (_ring is not null) _ring.Material.Color = new Color(1, 1, 1, 0);
    }

    /// <summary>Sends a wave out from a point of the ground.</summary>
    public void StartShockwave(float x, float z, float groundY = 0)
    {
        Transform.Position = new Vector3(x, groundY + GroundOffset, z);
        Transform.LocalScale = Vector3.Zero;
        Animator?.SetTrigger(BossAnimators.Fire);
        _armed = true;
        if (_front is not null) _front.Enabled = true;
    }

    // After the animator: the ring shows this frame's spread and fade, and the next physics step meets it there.
    protected override void OnLateFrame()
    {
        if (Animator is null) return;
        ShockwaveOpacity = Animator.GetFloat(BossAnimators.OpacityCurve);
        if (_ring is not null)
        {
            var m = _ring.Material;
            m.Color = m.Color with { A = ShockwaveOpacity };
        }
        float r = Animator.GetFloat(BossAnimators.RadiusCurve);
        Transform.LocalScale = new Vector3(r, r, r);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_armed || !other.SceneObject.CompareTag("Player")) return;
        var player = other.SceneObject.GetComponentInParent<K_PlayerController>();
        if (player is null) return;
        Disarm();
        if (!player.MidJump && !player.MidStagger) player.AttackHit(DamageType.Shockwave);
    }

    /// <summary>Animation event: the wave has died out.</summary>
    public void OnShockwaveComplete() => Disarm();

    void Disarm()
    {
        _armed = false;
        if (_front is not null) _front.Enabled = false;
    }
}
