namespace Kestra.Game.Language;

/// <summary>Two faces of one widget: the second in English, the first in Arabic.</summary>
public sealed class TextArabic : Component
{
    public SceneObject?[] Texts = new SceneObject?[2];

    protected override void OnStart()
    {
        if (Texts.Length < 2) return;
        bool english = LocalizationManager.English;
        Texts[1]?.SetActive(english);
        Texts[0]?.SetActive(!english);
    }
}
