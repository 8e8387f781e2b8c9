using Kestra.Game.Content.Animators;
using Kestra.Game.Generic;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.PowerUps;

namespace Kestra.Game.GUI;

/// <summary>Names the power-up the local player has just picked up.</summary>
public sealed class K_PowerupAnnouncement : Component
{
    MatchLink _link;

    protected override void OnStart() => _link.Take(this);

    public Animator? DisplayAnimator;
    public AudioClip? PowerupSound;
    public string? ArabicFont;
    Text? _label;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        if (_link.IsDedicatedServer) { Enabled = false; return; }
        _label = GetComponent<Text>();
        _link.MatchOrLocal.EventManager.Listen(PowerUpEvents.PowerUpPickup, OnPickup);
    }

    void OnPickup(PowerUpPick pick)
    {
        if (pick.PlayerID != _link.Network.PlayerIndex) return;
        string message = pick.Name;
        if (_label is not null)
        {
            // The power-up's name is its key in the tables; in English an unknown one shows as it came.
            string shown = LocalizationManager.TextOr("PowerUp", message, "");
            if (LocalizationManager.English) _label.Content = shown.Length > 0 ? shown : message;
            else if (shown.Length > 0)
            {
                _label.Content = shown;
                _label.Font = ArabicFont;
            }
        }
        _link.Game.PlaySound(PowerupSound, Transform.Position, 1);
        DisplayAnimator?.SetTrigger(SharedParameters.Show);
    }
}
