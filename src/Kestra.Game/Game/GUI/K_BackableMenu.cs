namespace Kestra.Game;

/// <summary>A menu that the back key closes, through the menu's own close button.</summary>
public sealed class K_BackableMenu : Component
{
    public bool IsShown;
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

    public void SetIsShown(bool shown) => IsShown = shown;

    public void Disable_()
    {
        if (once) return;
        once = true;
        Setting_screen?.SetActive(false);
    }

    public void PlaySound() { }
}
