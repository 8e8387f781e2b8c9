using Kestra.Game.Managers;

namespace Kestra.Game.Language;

/// <summary>Shows the panel of the current language: the second in English, the first in Arabic.</summary>
public sealed class PanelLocalization : Component
{
    public List<SceneObject> Panel = [];

    protected override void OnStart()
    {
        Log.Info("Lang " + Prefs.GetInt(PrefKeys.Lang));
        if (Panel.Count < 2) return;
        Panel[LocalizationManager.English ? 1 : 0].SetActive(true);
    }
}
