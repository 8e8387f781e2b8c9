/*
 * On start, activates at most the first two objects of the array matching the current language,
 * leaving the other array as it stands.
 */
using Kestra.Game.Language;

namespace Kestra.Game.SocialMedia;

/// <summary>Shows the win-share elements in the player's language.</summary>
public sealed class FacebookWin_Game : Component
{
    public SceneObject[] Win_Arabic = [];
    public SceneObject[] Win_English = [];

    protected override void OnStart()
    {
        var shown = LocalizationManager.English ? Win_English : Win_Arabic;
        for (int i = 0; i < 2 && i < shown.Length; i++) shown[i]?.SetActive(true);
    }
}
