using Kestra.Game.Managers;

namespace Kestra.Game.Language;

/// <summary>The language button: 1 switches to English, 0 to Arabic, relabels the screen and swaps the logo.</summary>
public sealed class Btn_Lang : Component
{
    public void Click_Language(int i)
    {
        if (LocalizationManager.instance is not { } manager) { Log.Error("There is no localisation manager to switch the language."); return; }
        bool english = i != 0;
        if (english) manager.SwitchToEnglish();
        else manager.SwitchToArabic();
        manager.getAllText();
        Prefs.SetString(PrefKeys.Logo, english ? "en" : "ar");
        if (TitleLogo.ins is not { } shown || !shown.Exists()) return;
        if (english) shown.SwitchLogoToEN();
        else shown.SwitchLogoToAR();
    }
}
