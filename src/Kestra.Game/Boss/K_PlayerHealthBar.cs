using Kestra.Game.Content.Animators;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Boss;

/// <summary>
/// The bar over a player: health in the boss fight (lost to hits and eye lasers, death at or below 0), stamina in
/// every other match.
/// </summary>
public sealed class K_PlayerHealthBar : Component
{
    MatchLink _link;

    /// <summary>Seconds between two eye-laser impacts that hurt.</summary>
    public const float ImpactCooldown = 5;

    public Slider? HealthSlider, StaminaSlider;
    public AttackDamage[] DamageValues = [];
    public Animator? Animator;
    public K_PlayerController? Player;
    public string? color;
    public SceneObject? Canvas;
    public float _bossdamageCD;

    bool _bossFight;

    K_GameManager.GameInstance? Match => _link.Match;

    public float DamageMultiplier => _link.Game.OfflineDifficulty == AIDifficulty.Hard ? 1.5f : 1;

    public float Health => HealthSlider?.Value ?? 0;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        _bossFight = _link.IsOfflineBossFight;
        if (_bossFight)
        {
            StaminaSlider?.SceneObject.SetActive(false);
            var bus = _link.MatchOrLocal.EventManager;
            bus.Listen(PlayerEvents.PlayerHit, OnPlayerHit);
            bus.Listen(BossEvents.BossPlayerDamage, OnBossPlayerDamage);
        }
        else HealthSlider?.SceneObject.SetActive(false);
    }

    protected override void OnStart()
    {
        _link.Take(this);
        if (Player is { PlayerID: 0 } && color is not null && Transform.ChildCount > 1
            && Transform.GetChild(1) is { ChildCount: > 0 } second && second.GetChild(0) is { ChildCount: > 0 } first
            && first.GetChild(0).SceneObject.GetComponent<Image>() is { } image)
            image.Sprite = color;
    }

    protected override void OnFrame()
    {
        if (_bossdamageCD > 0) _bossdamageCD -= Time.Delta;
        if (StaminaSlider is { } s && s.SceneObject.ActiveInHierarchy && Player.Exists()) s.Value = Player!.Stamina;
    }

    /// <summary>Health lost to a hit kind: the first entry of that kind, none without one.</summary>
    public float DamageFor(DamageType type)
    {
        foreach (var entry in DamageValues)
            if (entry.Type == type) return entry.Damage;
        return 0;
    }

    // A hit that names no kind costs what a landmine costs.
    void OnPlayerHit(HitTaken hit)
    {
        Lose(DamageFor(hit.Type ?? DamageType.Landmine) * DamageMultiplier);
    }

    void OnBossPlayerDamage(LaserBurn burn)
    {
        if (burn.Impact)
        {
            if (_bossdamageCD > 0) return;
            _bossdamageCD = ImpactCooldown;
            if (Match?.Players[0] is { } player && player.Exists()) player.AttackHit(DamageType.Thunder);
        }
        Lose(burn.Amount * DamageMultiplier);
    }

    void Lose(float amount)
    {
        if (HealthSlider is not { } s) { Log.Error("The player's health bar has no health slider."); return; }
        s.Value -= amount;
        Animator?.SetTrigger(HudAnimators.Highlight);
        if (s.Value <= s.MinValue) Match?.EventManager.Send(MatchEvents.PlayerDeath);
    }
}
