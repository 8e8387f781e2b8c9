/*
 * Ties a button to one fixed leaderboard, with the button state refreshed and the cooldown counted
 * down each frame.
 */
namespace Kestra.Game;

/// <summary>Opens the game-services leaderboard of the top players, while signed in, at most once every 2 s.</summary>
public sealed class K_LeaderboardButton : Component
{
    public const string Leaderboard = "leaderboard_top_players";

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
        if (!GameServicesPlugin.Current.IsSignedIn) return;
        Grid.GameManager.PlayClickSound();
        // Tested after the click sound, so a tap during the cooldown is heard but opens nothing,
        // unlike in K_AchievementsButton.
        if (_cooldown > 0) return;
        // Only the length is shared with the achievements button; each button counts its own
        // cooldown.
        _cooldown = K_AchievementsButton.Cooldown;
        GameServicesPlugin.Current.ShowLeaderboard(Leaderboard);
    }
}
