namespace Kestra.Game.Language;

/// <summary>The settings button that opens the settings of the current language.</summary>
public sealed class SettingShow : Component
{
    public SceneObject? SettingEnglish, SettingArabic;

    public void Click() => (LocalizationManager.English ? SettingEnglish : SettingArabic)?.SetActive(true);

    public void HideEnglish() { }
    public void HideArabic() { }
}
