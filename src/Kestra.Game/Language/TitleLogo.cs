/*
 * Start-up publishes the component through a static slot and sets its image from the stored logo
 * choice; the switch methods let a language change swap the sprite later without writing that
 * choice.
 */
using Kestra.Game.Generic;
using Kestra.Game.Managers;

namespace Kestra.Game.Language;

/// <summary>The title's logo, in the language of the stored "logo" choice.</summary>
public sealed class TitleLogo : Component
{
    static readonly ManagerSlot<TitleLogo?> _ins = new();
    public static TitleLogo? ins { get => _ins.Value; private set => _ins.Value = value; }

    public Image? Logo;
    public string ar_sprite = "logo_ar", en_sprite = "logo_en";

    protected override void OnStart()
    {
        ins = this;
        // With any other stored value neither case runs, so the image keeps the sprite it had.
        switch (Prefs.GetString(PrefKeys.Logo))
        {
            case "ar": SwitchLogoToAR(); break;
            case "en": SwitchLogoToEN(); break;
        }
    }

    public void SwitchLogoToAR() { if (Logo is not null) Logo.Sprite = ar_sprite; }
    public void SwitchLogoToEN() { if (Logo is not null) Logo.Sprite = en_sprite; }
}
