/*
 * Builds the dialog that hides the match scene while it waits to begin, and reads the tips it
 * shows from the two language tables. BuildMatchDialogs lays out a root with a hidden panel under
 * it, fills the panel with the tip labels and the loading bar, and hands them to the
 * K_WaitingForOpponentDialog on the root. The loading label, the bar and the turning ball hang on
 * one slider. The tips are read at the first request and kept, and WaitingTips gives out a copy.
 */
using Kestra.Game.Content.Animators;
using Kestra.Game.GUI;
using Kestra.Game.Language;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string WaitingDialogName = "WaitingForOpponentDialog";

    /// <summary>
    /// Tips per language, with the keys Tip0 to Tip9; the array of tips is twice as long.
    /// </summary>
    public const int WaitingTipCount = 10;

    /// <summary>The tips of the waiting dialog, from the two tables: ten English ones, then the same ten in Arabic.</summary>
    static string[] WaitingTips() => [.. Tips.Value];

    /// <summary>
    /// Reads the tables once, when the first dialog is built. WaitingTips copies the array, so a
    /// dialog that changes its own tips leaves these as they are.
    /// </summary>
    static readonly Lazy<string[]> Tips = new(ReadWaitingTips);

    /// <summary>
    /// Puts both languages of a tip at a fixed distance: Tip3 is at index 3 in English and at 10 +
    /// 3 = 13 in Arabic.
    /// </summary>
    static string[] ReadWaitingTips()
    {
        var english = LocalizationResources.Table(LocalizationManager.EnglishResource);
        var arabic = LocalizationResources.Table(LocalizationManager.ArabicResource);
        var tips = new string[2 * WaitingTipCount];
        for (int i = 0; i < WaitingTipCount; i++)
        {
            // A missing key leaves an empty text and keeps its place, so the later tips and the
            // Arabic half don't shift.
            tips[i] = english.GetValueOrDefault("Tip" + i, "");
            tips[WaitingTipCount + i] = arabic.GetValueOrDefault("Tip" + i, "");
        }
        return tips;
    }

    /// <summary>The dialog that covers the match scene until the match begins, with a tip and the loading bar.</summary>
    static void BuildMatchDialogs(World world)
    {
        // Order 50 puts the dialog over the match screen (20) and the end window (40), but under
        // the screen fade (60).
        var canvas = MenuWidgets.Canvas(world, "WaitingCanvas", sortOrder: 50);
        var root = MenuWidgets.Panel(canvas, WaitingDialogName);
        // Starts hidden. The dialog component sits on the root instead, so hiding this panel does
        // not switch off the object it runs on.
        var panel = MenuWidgets.Panel(root, "Panel", shown: false);
        var cover = panel.AddComponent<Image>();
        cover.Color = new Color(0, 0, 0, 1);
        // It only covers the view: the controls under it take the first touches of the countdown.
        cover.RaycastTarget = false;
        var fade = panel.AddComponent<Animator>();
        fade.Controller = CampaignAnimators.Fade;

        MenuWidgets.Localize(MenuWidgets.Label(panel, "DidYouKnow", "Did you know?", new Vector2(0.5f, 0.7f), new Vector2(900, 100), 56), "DidYouKnow");
        var tip = MenuWidgets.Child(panel, "Tip", new Vector2(0.5f, 0.55f), new Vector2(1500, 200));
        var tipText = tip.AddComponent<Text>();
        // The two language labels share one place and differ in their alignment, left for English
        // and right for Arabic; both start empty, so filling both at once would print one over the
        // other.
        var english = MenuWidgets.Label(tip, "TipEnglish", "", new Vector2(0.5f, 0.5f), new Vector2(1400, 200), 40, TextAlignment.MiddleLeft);
        var arabic = MenuWidgets.Label(tip, "TipArabic", "", new Vector2(0.5f, 0.5f), new Vector2(1400, 200), 40, TextAlignment.MiddleRight);
        // The number labels mirror each other about the middle: 0.12 from the left edge and 0.12
        // from the right.
        var number = MenuWidgets.Label(panel, "TipNumber", "", new Vector2(0.12f, 0.55f), new Vector2(160, 100), 40);
        var numberArabic = MenuWidgets.Label(panel, "TipNumberArabic", "", new Vector2(0.88f, 0.55f), new Vector2(160, 100), 40);

        var bar = MenuWidgets.Child(panel, "LoadingBar", new Vector2(0.5f, 0.2f), new Vector2(1000, 40));
        bar.AddComponent<Image>().Sprite = "LoadingBarTrack";
        var slider = bar.AddComponent<Slider>();
        // The slider only displays the progress; a touch must not drag it.
        slider.Interactable = false;
        var loading = MenuWidgets.Localize(MenuWidgets.Label(panel, "LoadingLabel", "Loading...", new Vector2(0.5f, 0.26f), new Vector2(600, 60), 32), "Loading");
        var progress = bar.AddComponent<K_LevelLoadingProgress>();
        progress.ProgressBar = slider;
        progress.Label = loading;
        var ball = MenuWidgets.Child(panel, "LoadingBall", new Vector2(0.5f, 0.35f), new Vector2(120, 120));
        ball.AddComponent<Image>().Sprite = "LoadingBall";
        var turning = ball.AddComponent<K_LoadingBall>();
        // The same slider that K_LevelLoadingProgress is given, so the ball and the bar follow one
        // value.
        turning.ProgressBar = slider;
        turning.AnglePerPercent = 720;

        var dialog = root.AddComponent<K_WaitingForOpponentDialog>();
        dialog.Tips = WaitingTips();
        dialog.DidYouKnowLabel = english;
        dialog.DidYouKnowLabelArabic = arabic;
        dialog.txt_numberTips = number;
        dialog.txt_numberTip_Ar = numberArabic;
        dialog.txt_tip = tipText;
        dialog.BlackFadeAnimator = fade;
        dialog.Panel = panel;
    }
}
