using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Genzo.Attacks;

/// <summary>
/// The ring a gun fires: it spins, pulses and rolls straight on for 3 s, hitting the players and knocking down the
/// cutouts it touches. The guns take rings from the template pool: a spent one is put away and comes back as a new one.
/// </summary>
public class K_Shockwave : Component, IReusable
{
    public const float Lifetime = 3;

    public float Speed = 50;
    public Transform? Front, Middle, Back;
    public float FrontSpeed, MiddleSpeed, BackSpeed;
    public Transform? PartsContainer;
    public float AllSpeed = 50;
    public float Scaletime = 2;

    float _minScale = 9, _maxSale = 10;
    float _t;
    bool _scalingUp = true;
    // The layers turn by the same angle every frame: the turns are made once and kept.
    EulerTurn _frontTurn, _middleTurn, _backTurn, _allTurn;

    // Timed from its start, as its destroy was before it was pooled; a ring not from the pool is destroyed then.
    protected override void OnStart() => TemplatePool.ReleaseAfter(SceneObject, Lifetime);

    /// <summary>What a ring's frames change: its pulse and the turns it keeps; the pool puts back its parts' placements.</summary>
    public void ResetForReuse()
    {
        _t = 0;
        _scalingUp = true;
        _frontTurn = _middleTurn = _backTurn = _allTurn = default;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        Front?.Rotate(_frontTurn.Of(new Vector3(0, 0, FrontSpeed * dt)));
        Middle?.Rotate(_middleTurn.Of(new Vector3(0, 0, MiddleSpeed * dt)));
        Back?.Rotate(_backTurn.Of(new Vector3(0, 0, BackSpeed * dt)));
        PartsContainer?.Rotate(_allTurn.Of(new Vector3(0, 0, AllSpeed * dt)));
        if (_t < Scaletime)
        {
            float from = _scalingUp ? _minScale : _maxSale, to = _scalingUp ? _maxSale : _minScale;
            float s = from + (to - from) * _t / Scaletime;
            if (PartsContainer is not null) PartsContainer.LocalScale = new Vector3(s, s, 10);
            _t += dt;
        }
        else
        {
            _scalingUp = !_scalingUp;
            _t = 0;
        }
        Transform.Position += Transform.Forward * (Speed * dt);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var hit = other.SceneObject;
        if (hit.CompareTag("Player"))
        {
            // The players' own devices hit them; the server's ring only clears cutouts.
            if (hit.GetComponentInParent<K_PlayerController>() is { } player && K_GenzoAttacks.TakesHitHere(player)) player.AttackHit(DamageType.Shockwave);
        }
        else if (hit.CompareTag("GenzoCutout")) K_Cutout.HitByAttack(hit.GetComponentInParent<ICutout>());
    }
}
