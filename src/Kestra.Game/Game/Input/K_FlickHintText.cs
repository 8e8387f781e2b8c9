/*
 * Picks the flick hint from the language, the player's hold on the ball and the boss ball's
 * charge. OnCreate reads the language once and prepares the Arabic strings, and the LevelStart
 * event supplies the player. OnFrame then keeps the text current, while the boss ball's events
 * fill or empty the charge image.
 */
namespace Kestra.Game;

/// <summary>The label that tells the local player what a flick does now, in the player's language.</summary>
public class K_FlickHintText : Component
{
    static readonly int ChargedId = Animator.NameToId("Charged");

    K_PlayerController? _player;
    bool _english;
    string _hasBallArabic = "", _noBallArabic = "";

    public Text? Label, labelArabic;
    public string HasBallText = "Flick To Shoot";
    public string NoBallText = "Flick To Slide";
    public string BossShootText = "Flick To Fire!";
    /// <summary>Two words separated by a comma each.</summary>
    public string HasBallText_Arabic = "", NoBallText_Arabic = "", BossShootText_Arabic = "";
    public Image? ChargeImage;
    public Animator? CircleAnimator;

    protected override void OnCreate()
    {
        var bus = Grid.GameManager.CurrentInstance.EventManager;
        bus.RegisterListener(GameEvent.LevelStart, OnLevelStart);
        bus.RegisterListener(GameEvent.BossBallChargeProgress, OnChargeProgress);
        bus.RegisterListener(GameEvent.BossBallDestroyed, OnChargeReset);
        bus.RegisterListener(GameEvent.BossBallCharge, OnChargeReset);
        // A missing preference reads as 0, so only a stored 1 gives English. OnFrame relies on
        // this one reading and does not look at the preference again.
        _english = Prefs.GetInt(PrefKeys.Lang, 0) == 1;
        _hasBallArabic = Words(HasBallText_Arabic, swapped: false);
        _noBallArabic = Words(NoBallText_Arabic, swapped: false);
        // Label gets the Arabic words swapped, "a,b" as "b a", while labelArabic gets "a b" from
        // the prepared strings.
        if (Label is not null) Label.Content = _english ? "Drag  To Slide" : Words(NoBallText_Arabic, swapped: true);
    }

    /// <summary>"a,b" as "a b" (or "b a"); a text without a comma is shown as it stands.</summary>
    static string Words(string text, bool swapped)
    {
        // Only the first comma splits: in "a,b,c" it is at index 1, so the parts are "a" and "b,c"
        // and the result is "a b,c".
        int comma = text.IndexOf(',');
        if (comma < 0) return text;
        string first = text[..comma], second = text[(comma + 1)..];
        return swapped ? second + " " + first : first + " " + second;
    }

    void OnLevelStart(EventData _) => _player = Grid.GameManager.CurrentInstance.Players[Grid.NetworkManager.PlayerIndex];
    void OnChargeProgress(EventData data) { if (ChargeImage is not null) ChargeImage.FillAmount = data.GetFloat(0); }
    void OnChargeReset(EventData _) { if (ChargeImage is not null) ChargeImage.FillAmount = 0; }

    protected override void OnFrame()
    {
        // Until LevelStart there is no player, which counts as not holding; testing Exists first
        // keeps HasBall from being read on null.
        bool holding = _player.Exists() && _player.HasBall;
        if (_player.Exists() && Grid.GameManager.InputEnabled)
        {
            if (_english) { if (Label is not null) Label.Content = holding ? HasBallText : NoBallText; }
            else if (labelArabic is not null) labelArabic.Content = holding ? _hasBallArabic : _noBallArabic;
        }
        else if (_english && Label is not null) Label.Content = "Swipe To Kick";

        // This comes after the ordinary hint so that a charged boss ball's text replaces it within
        // the same frame.
        if (K_NetworkManager.IsOfflineBossFight && Grid.GameManager.CurrentInstance.Ball is { } ball)
        {
            CircleAnimator?.SetBool(ChargedId, ball.Charged);
            if (ball.Charged && Label is not null) Label.Content = BossShootText;
        }
    }
}
