using Kestra.Services;
using Kestra.Game.Content.Animators;
using Kestra.Game.Managers;

namespace Kestra.Game.GameServices;

/// <summary>
/// The title menu's game-services sign-in prompt: it opens by itself once per installation, and a sign-in made
/// from it makes every later start sign in by itself.
/// </summary>
public sealed class K_GooglePlusConnection : Component
{
    public Button? SignInButton;
    /// <summary>The prompt panel's animator; its bool "IsShown" opens and closes the panel.</summary>
    public Animator? PromptAnimator;

    IGameServices? _plugin;

    protected override void OnCreate()
    {
        _plugin = GameServicesPlugin.Current;
        if (Prefs.GetInt(PrefKeys.GPlusAutoLoad) == 1 || _plugin.IsSignedIn)
        {
            HideSignInButton();
            return;
        }
        if (Prefs.GetInt(PrefKeys.GPlusPrompt) == 0)
        {
            ShowPrompt(true);
            Prefs.SetInt(PrefKeys.GPlusPrompt, 1);
        }
    }

    public void OnButtonTap()
    {
        Grid.GameManager.PlayClickSound();
        var plugin = _plugin ??= GameServicesPlugin.Current;
        // One listener however often the button is tapped.
        plugin.PlayerConnected -= OnPlayerConnected;
        plugin.PlayerConnected += OnPlayerConnected;
        plugin.SignIn();
        ShowPrompt(false);
    }

    public void OnButtonNo()
    {
        Grid.GameManager.PlayClickSound();
        ShowPrompt(false);
    }

    // Heard even when the title was left before the answer came: the sign-in was still asked for here.
    void OnPlayerConnected()
    {
        _plugin!.PlayerConnected -= OnPlayerConnected;
        Prefs.SetInt(PrefKeys.GPlusAutoLoad, 1);
        HideSignInButton();
    }

    void ShowPrompt(bool shown)
    {
        if (PromptAnimator.Exists()) PromptAnimator.SetBool(SharedParameters.IsShown, shown);
    }

    void HideSignInButton()
    {
        if (SignInButton.Exists()) SignInButton.SceneObject.SetActive(false);
    }
}
