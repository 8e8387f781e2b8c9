using Kestra.Game.GameServices;

namespace Kestra.Game.GUI;

/// <summary>
/// What the achievements and leaderboard buttons share: the button they sit on, usable only while signed in,
/// and the cooldown between two openings.
/// </summary>
public abstract class K_GameServicesButton : Component
{
    public const float Cooldown = 2;

    public Button? button;
    public float _cooldown;

    protected override void OnCreate()
    {
        button ??= GetComponent<Button>();
        if (button is not null) button.Clicked += OnTouch;
    }

    protected override void OnFrame()
    {
        if (button is not null) button.Interactable = GameServicesPlugin.Current.IsSignedIn;
        if (_cooldown > 0) _cooldown -= Time.Delta;
    }

    public abstract void OnTouch();
}
