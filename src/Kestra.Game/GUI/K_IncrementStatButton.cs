using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>
/// Shows one stat of the profile and spends an unspent point on it, in steps of 1 up to 100. The change stays in
/// memory until the next save.
/// </summary>
public sealed class K_IncrementStatButton : Component
{
    public const int MaxStat = 100;

    public PlayerStats IncrementStats;
    public Text? Label;
    Button? _button;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        if (_button is not null) _button.Clicked += IncrementStat;
        SetUsable();
        Grid.GameManager.CurrentInstance.EventManager.Listen(MatchEvents.StatIncrement, () => { if (this.Exists()) Refresh(setUsable: true); });
    }

    protected override void OnStart() => Refresh(setUsable: false);

    bool Usable => Grid.SaveStateManager.CurrentSaveState.UnspentPoints > 0 && Stat < MaxStat;

    void SetUsable()
    {
        if (_button is not null) _button.Interactable = Usable;
    }

    void Refresh(bool setUsable)
    {
        if (setUsable) SetUsable();
        if (Label is null) return;
        string value = Stat.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Label.Content = _button is { Interactable: true } ? value + "+1" : value;
    }

    public void IncrementStat()
    {
        var profile = Grid.SaveStateManager.CurrentSaveState;
        // The button is off when it can't raise the stat; a call from elsewhere is held to the same rule.
        if (!Usable) return;
        Grid.GameManager.PlayClickSound();
        Stat += 1;
        profile.UnspentPoints -= 1;
        Grid.GameManager.CurrentInstance.EventManager.Send(MatchEvents.StatIncrement);
    }

    int Stat
    {
        get
        {
            var p = Grid.SaveStateManager.CurrentSaveState;
            return IncrementStats switch
            {
                PlayerStats.Strength => p.PlayerStrength,
                PlayerStats.Speed => p.PlayerSpeed,
                PlayerStats.Precision => p.PlayerAccuracy,
                _ => p.PlayerStamina,
            };
        }
        set
        {
            var p = Grid.SaveStateManager.CurrentSaveState;
            switch (IncrementStats)
            {
                case PlayerStats.Strength: p.PlayerStrength = value; break;
                case PlayerStats.Speed: p.PlayerSpeed = value; break;
                case PlayerStats.Precision: p.PlayerAccuracy = value; break;
                default: p.PlayerStamina = value; break;
            }
        }
    }
}
