using Kestra.Game.GameServices;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>Opens the game-services leaderboard of the top players, while signed in, at most once every 2 s.</summary>
public sealed class K_LeaderboardButton : K_GameServicesButton
{
    public const string Leaderboard = "leaderboard_top_players";

    public override void OnTouch()
    {
        if (!GameServicesPlugin.Current.IsSignedIn) return;
        Grid.GameManager.PlayClickSound();
        if (_cooldown > 0) return;
        _cooldown = Cooldown;
        GameServicesPlugin.Current.ShowLeaderboard(Leaderboard);
    }
}
