using System.Runtime.CompilerServices;

namespace Kestra.Game.Menus;

/// <summary>A menu that the back key closes, through the menu's own close button.</summary>
public sealed class K_BackableMenu : Component
{
    static readonly WorldLocal<StrongBox<long>> _opened = new();

    public bool IsShown;
    /// <summary>When the menu was last opened: the back key closes the menu opened last.</summary>
    public long OpenedAt { get; private set; }
    /// <summary>The button whose own handler closes the menu.</summary>
    public Button? HideButton;
    public SceneObject? Setting_screen;
    public bool once;
    public AudioSource? audio;
    public AudioClip? Music;

    protected override void OnStart() => audio = GetComponent<AudioSource>();

    public void HideMenu()
    {
        IsShown = false;
        if (HideButton.Exists()) HideButton!.Click();
    }

    public void SetIsShown(bool shown)
    {
        IsShown = shown;
        if (shown) OpenedAt = ++(_opened.Value ??= new StrongBox<long>()).Value;
    }

    public void Disable_()
    {
        if (once) return;
        once = true;
        Setting_screen?.SetActive(false);
    }

    public void PlaySound() { }
}
