/*
 * Ties a button to the achievements screen: each frame sets whether it can be pressed and runs the
 * cooldown down, and a tap checks both conditions again.
 */
namespace Kestra.Game;

/// <summary>Opens the game-services achievements, while signed in, at most once every 2 s.</summary>
public sealed class K_AchievementsButton : Component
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

    public void OnTouch()
    {
        // Interactable is refreshed only once a frame and OnTouch is public, so sign-in is tested
        // here too; a tap during the cooldown makes no sound.
        if (!GameServicesPlugin.Current.IsSignedIn || _cooldown > 0) return;
        _cooldown = Cooldown;
        GameServicesPlugin.Current.ShowAchievements();
        Grid.GameManager.PlayClickSound();
    }
}
