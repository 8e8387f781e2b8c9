namespace Kestra.Game.Language;

/// <summary>Shows the settings panel of the current language and hides the other.</summary>
public sealed class ShowSettingPanel : Component
{
    public SceneObject?[] list = new SceneObject?[2];

    public void show_Panel()
    {
        if (list.Length < 2) return;
        bool english = LocalizationManager.English;
        list[1]?.SetActive(english);
        list[0]?.SetActive(!english);
    }
}
