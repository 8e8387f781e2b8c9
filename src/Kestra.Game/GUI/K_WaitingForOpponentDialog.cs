/*
 * Picks a random tip by the stored language when the component is created, then waits for the
 * match's LevelStart event, whose handler starts the Close routine that fades out and destroys the
 * object. Both languages go through ShowTip: the caller passes the label and number to fill, and
 * the other language's pair to hide. On a dedicated server the component disables itself before it
 * shows a tip or listens.
 */
using System.Collections;
using System.Globalization;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>
/// Covers the match scene with a "did you know" tip until the match begins, then fades out and goes away.
/// Tips 0 to 9 are English, 10 to 19 Arabic (in display form).
/// </summary>
public sealed class K_WaitingForOpponentDialog : Component
{
    public string[] Tips = [];
    public Text? DidYouKnowLabel, DidYouKnowLabelArabic;
    public Text? txt_numberTips, txt_numberTip_Ar, txt_tip;
    public Animator? BlackFadeAnimator;
    /// <summary>The dialog's panel, shown when it first runs.</summary>
    public SceneObject? Panel;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsDedicatedServer) { Enabled = false; return; }
        // A stored language other than 0 or 1 picks no tip, but the listener below is still added,
        // so the dialog closes all the same.
        switch (LocalizationManager.StoredLanguage)
        {
            case 1:
                Log.Info("English Tips");
                ShowTip(GameRandom.Shared.Range(0, 10), DidYouKnowLabel, DidYouKnowLabelArabic, TextAlignment.MiddleLeft, txt_numberTips, txt_numberTip_Ar, a => "#" + a + ":");
                break;
            case 0:
                Log.Info("arabic Tips");
                // The range's upper end is exclusive, so this draws 10 to 19; tip 12 is numbered
                // ":12#", the mirror of the English "#12:".
                ShowTip(GameRandom.Shared.Range(10, 20), DidYouKnowLabelArabic, DidYouKnowLabel, TextAlignment.MiddleRight, txt_numberTip_Ar, txt_numberTips, a => ":" + a + "#");
                break;
        }
        // The event may come after this object is destroyed or disabled, so the handler checks
        // both before starting a routine on it.
        Grid.GameManager.CurrentInstance.EventManager.Listen(MatchEvents.LevelStart, () => { if (this.Exists() && Enabled) StartRoutine(Close()); });
    }

    void ShowTip(int a, Text? label, Text? other, TextAlignment alignment, Text? number, Text? otherNumber, Func<string, string> numbered)
    {
        if ((uint)a < (uint)Tips.Length && label is not null)
        {
            label.Content = Tips[a];
            label.SceneObject.SetActive(true);
        }
        other?.SceneObject.SetActive(false);
        if (txt_tip is not null) txt_tip.Alignment = alignment;
        if (number is not null)
        {
            number.Content = numbered(a.ToString(CultureInfo.InvariantCulture));
            number.SceneObject.SetActive(true);
        }
        otherNumber?.SceneObject.SetActive(false);
    }

    protected override void OnStart() => Panel?.SetActive(true);

    IEnumerator Close()
    {
        Log.Info("WaitingForOpponent Level Start!");
        yield return Wait.Seconds(1);
        BlackFadeAnimator?.SetTrigger(SharedParameters.Fade);
        yield return Wait.Seconds(0.1f);
        // Runs about 1.1 seconds after LevelStart and removes the whole scene object, not just
        // this component.
        Destroy(SceneObject);
    }
}
