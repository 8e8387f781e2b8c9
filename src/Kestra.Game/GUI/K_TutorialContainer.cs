/*
 * Chooses at start between the first-visit tutorial prompt and, on later visits, a possible rating
 * pop-up, so one start never opens both. The slide show runs apart from that choice:
 * StartSlideShow, Next and Previous each work out an index and hand it to Show, which stores it in
 * _index and swaps the picture. Stored preferences carry the seen and rated state from one visit
 * to the next.
 */
using Kestra.Services;
using Kestra.Game.Content.Animators;
using Kestra.Game.GameServices;
using Kestra.Game.Managers;
using Kestra.Game.Settings;

namespace Kestra.Game.GUI;

/// <summary>
/// The tutorial slide show of the title, its prompt on the very first visit, and now and then (1 in 10 visits,
/// never after rating or declining, never while the prize wheel is queued) the rate-us pop-up.
/// </summary>
public sealed class K_TutorialContainer : Component
{
    public const string RateTitle = "Rate Us";
    public const string RateMessage = "Tell us what you think of the game!";

    public string[] TutorialImages = [];
    public int _index;
    public Image? ImageContainer;
    public Animator? PromptAnimator;
    public SceneObject? Sparks;
    public bool TutorialShown, RateShown;

    protected override void OnStart()
    {
        if (Prefs.GetInt(PrefKeys.TutorialSeen) == 0)
        {
            Prefs.SetInt(PrefKeys.TutorialSeen, 1);
            Log.Info("Showing tutorials...");
            Sparks?.SetActive(false);
            PromptAnimator?.SetBool(SharedParameters.IsShown, true);
            TutorialShown = true;
            return;
        }
        if (Prefs.GetInt(PrefKeys.HasRated) != 0 || GameRandom.Shared.Range(0, 10) != 9 || Grid.GameManager.QueueWheel) return;
        RateShown = true;
        GameServicesPlugin.Current.ShowRatePopup(RateTitle, RateMessage, GameSettings.Get("StorePageLink"), OnRateComplete);
    }

    void OnRateComplete(RatePopupResult result)
    {
        // Any other result leaves the key unset, so a later visit can ask again.
        if (result is RatePopupResult.Rated or RatePopupResult.Declined) Prefs.SetInt(PrefKeys.HasRated, 1);
    }

    public void StartSlideShow()
    {
        Sparks?.SetActive(false);
        PlayClickSound();
        Show(0);
    }

    public void Next()
    {
        PlayClickSound();
        Show(TutorialImages.Length == 0 ? 0 : (_index + 1) % TutorialImages.Length);
    }

    public void Previous()
    {
        PlayClickSound();
        // Adding the length first keeps the remainder from going negative: with 5 images, index 0
        // gives (0 - 1 + 5) % 5 = 4, the last one. An empty array skips the remainder, which would
        // divide by zero.
        Show(TutorialImages.Length == 0 ? 0 : (_index - 1 + TutorialImages.Length) % TutorialImages.Length);
    }

    public void HideTutorialPrompt()
    {
        Sparks?.SetActive(true);
        PlayClickSound();
        PromptAnimator?.SetBool(SharedParameters.IsShown, false);
    }

    public void PlayClickSound() => Grid.GameManager.PlayClickSound();

    void Show(int index)
    {
        _index = index;
        // The unsigned casts turn a negative index into a huge one, so one comparison rejects both
        // ends.
        if (ImageContainer is not null && (uint)index < (uint)TutorialImages.Length) ImageContainer.Sprite = TutorialImages[index];
    }
}
