using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Genzo.Attacks;

/// <summary>
/// One lightning strike: a warning circle fades in, and 2 s after it appeared the bolt hits every player of its
/// match within range and knocks down the standing cutouts there; the object goes back to its pool 3 s later.
/// </summary>
public class K_Thunderbolt : Component, IReusable
{
    MatchLink _link;

    public float TimeToStrike = 2;
    public float IndicatorCircleGrowTime = 0.5f;
    public float Range = 1.2f;
    public Transform? Indicator;
    public ParticleSystem? ThunderboltParticle;
    public AudioClip? BoomSound;

    float _t;
    bool _thunderstruck;
    Renderer? _circle;

    public bool Thunderstruck => _thunderstruck;

    protected override void OnCreate()

    {

        _link.TakeRole(this);

        _circle = Indicator?.SceneObject.GetComponent<Renderer>();

    }

    protected override void OnStart()

    {

        _link.Take(this);

        SetAlpha(0);

    }

    protected override void OnFrame()
    {
        if (_t < IndicatorCircleGrowTime) SetAlpha(Mathx.Clamp01(_t / IndicatorCircleGrowTime));
        else if (!_thunderstruck && _t >= TimeToStrike)
        {
            if (Prefs.GetFloat(PrefKeys.SoundsEnabled, 0) > 0) _link.Game.PlaySound(BoomSound, Transform.Position, 1);
            ThunderboltParticle?.Play();
            _thunderstruck = true;
            Strike();
            SetAlpha(0);
        }
        else if (_t >= TimeToStrike + 3) TemplatePool.Release(SceneObject);
        _t += World.Time.Delta;
    }

    /// <summary>What a strike changes: its clock, its hit, its match and its effect; the circle's alpha is set at start.</summary>
    public void ResetForReuse()
    {
        _t = 0;
        _thunderstruck = false;
        _link = default;
        ThunderboltParticle?.Stop();
        ThunderboltParticle?.Clear();
    }

    void SetAlpha(float alpha)
    {
        if (_circle is null) return;
        var m = _circle.Material;
        m.Color = m.Color with { A = alpha };
    }

    void HitPlayers(K_PlayerController?[] players, Vector3 at)
    {
        for (int i = 0; i < players.Length; i++)
        {
            var p = players[i];
            // The boss fight keeps its one player in both slots: hit it once.
            if (p is null || !p.Exists() || (i > 0 && p == players[0])) continue;
            if (K_GenzoAttacks.TakesHitHere(p) && Vector3.Distance(p.PlayerPosition, at) <= Range) p.AttackHit(DamageType.Thunder);
        }
    }

    /// <summary>Hits the players of this strike's match and the standing cutouts within range.</summary>
    void Strike()
    {
        var match = _link.Match;
        if (match is null) return;
        var at = Transform.Position;
        // The players' own devices hit them; the server's unseen strikes only clear cutouts.
        HitPlayers(match.Players, at);
        if (match.Genzo is not { } genzo || !genzo.Exists() || genzo.GenzoAttacks is not { } attacks || attacks.IsBoss) return;
        foreach (var c in attacks.Cutouts)
            if (c.Exists() && c.IsUp && Vector3.Distance(c.Transform.Position, at) <= Range) K_Cutout.HitByAttack(c);
    }
}
