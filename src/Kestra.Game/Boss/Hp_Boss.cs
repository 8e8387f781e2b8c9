using System.Collections;
using Kestra.Game.Generic;
using Kestra.Game.Managers;

namespace Kestra.Game.Boss;

/// <summary>
/// The boss's health bar in the match HUD. The health is the slider's value; each body part's charged hit takes
/// one 25-point step, an uncharged ball chips 5.
/// </summary>
public sealed class Hp_Boss : Component
{
    public const string BossObjectName = "GenzoBoss(Clone)";
    public const float PartStep = 25, ChipDamage = 5, ShowDelay = 1;

    static readonly ManagerSlot<Hp_Boss?> _ins = new();
    public static Hp_Boss? ins { get => _ins.Value; private set => _ins.Value = value; }

    public SceneObject? Heath_Boss;
    public SceneObject? Score;
    public SceneObject? boss;
    public bool head_Done, hand_left_Done, hand_Right_Done, Body_Done;

    Slider? _slider;

    /// <summary>The slider on the health bar's first child.</summary>
    public Slider? HealthSlider => _slider ??= Heath_Boss is { } bar && bar.Transform.ChildCount > 0 ? bar.Transform.GetChild(0).SceneObject.GetComponent<Slider>() : null;

    public float Health => HealthSlider?.Value ?? 0;

    protected override void OnStart()
    {
        ins = this;
        if (HealthSlider is null) Log.Error("The boss health bar has no slider on its first child.");
        StartRoutine(ShowLater());
    }

    protected override void OnDestroyed()
    {
        if (ins == this) ins = null;
    }

    IEnumerator ShowLater()
    {
        yield return Wait.Seconds(ShowDelay);
        bool bossFight = BacktoMainMenu.ins is { boss_Phase: true };
        Heath_Boss?.SetActive(bossFight);
        Score?.SetActive(!bossFight);
        if (bossFight)
        {
            // The film keeps the boss hidden until its entrance.
            boss = SceneObject.World.Objects.FirstOrDefault(o => o.Name == BossObjectName);
            if (boss is null) Log.Error($"The boss health bar found no '{BossObjectName}'.");
        }
    }

    void Step(ref bool done)
    {
        if (done) return;
        done = true;
        Take(PartStep);
    }

    void Take(float amount)
    {
        if (HealthSlider is { } s) s.Value -= amount;
    }

    public void Head_Damage() => Step(ref head_Done);
    public void Left_hand_Damage() => Step(ref hand_left_Done);
    public void Right_hand_Damage() => Step(ref hand_Right_Done);
    public void Body_Damage() => Step(ref Body_Done);
    public void Slider_Damage() => Take(ChipDamage);

    /// <summary>The boss health has run out; at or below the bottom, never an exact float test.</summary>
    public bool Check_Slider() => HealthSlider is { } s && s.Value <= s.MinValue;
}
