namespace Kestra.Game.Language;

/// <summary>
/// A label in the language of the stored setting, with its own texts, alignment and the manager's fonts. It
/// follows "Lang" (the older "Arabic" and "English" keys it was made for are written by nothing).
/// </summary>
public sealed class Localization_Text_Off_id : Component
{
    public string Arabic = "", English = "";
    public Text? txt_Rules;
    public bool f, forEnd;

    protected override void OnStart()
    {
        var label = txt_Rules ?? GetComponent<Text>();
        if (label is null) return;
        var manager = LocalizationManager.instance;
        if (!LocalizationManager.English)
        {
            label.Content = Arabic;
            if (!f) label.Alignment = TextAlignment.UpperRight;
            else if (forEnd) label.Alignment = TextAlignment.MiddleCenter;
            label.Font = manager?.arabicFont;
        }
        else
        {
            label.Content = English;
            if (!f) label.Alignment = TextAlignment.UpperLeft;
            label.Font = manager?.englishFont;
        }
    }
}
