using Kestra.Game.GameServices;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>Opens the game-services achievements, while signed in, at most once every 2 s.</summary>
public sealed class K_AchievementsButton : K_GameServicesButton
{
    public override void OnTouch()
    {
        if (!GameServicesPlugin.Current.IsSignedIn || _cooldown > 0) return;
        _cooldown = Cooldown;
        GameServicesPlugin.Current.ShowAchievements();
        Grid.GameManager.PlayClickSound();
    }
}
