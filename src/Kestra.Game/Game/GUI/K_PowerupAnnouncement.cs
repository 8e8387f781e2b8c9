/*
 * Turns a pickup event into a label text, a sound and a "Show" animation, for the local player's
 * pickups only.
 */
namespace Kestra.Game;

/// <summary>Names the power-up the local player has just picked up.</summary>
public sealed class K_PowerupAnnouncement : Component
{
    public Animator? DisplayAnimator;
    public AudioClip? PowerupSound;
    public string? ArabicFont;
    Text? _label;

    /// <summary>
    /// Keys must equal the event's text exactly, since the comparison is ordinal: "Speed" is found,
    /// "speed" is not.
    /// </summary>
    static readonly Dictionary<string, string> Arabic = new(StringComparer.Ordinal)
    {
        ["Strength"] = "قوة",
        ["Speed"] = "سرعة",
        ["Precision"] = "دقة",
        ["Stamina"] = "تحمل",
        ["Coins"] = "نقود",
        ["Shield"] = "درع",
    };

    protected override void OnCreate()
    {
        // Returns before registering, so a dedicated server never runs OnPickup.
        if (K_NetworkManager.IsDedicatedServer) { Enabled = false; return; }
        _label = GetComponent<Text>();
        Grid.GameManager.CurrentInstance.EventManager.RegisterListener(GameEvent.PowerUpPickup, OnPickup);
    }

    void OnPickup(EventData data)
    {
        if (data.GetInt(-1) != HudSide.LocalIndex) return;
        string message = data.GetString("");
        if (_label is not null)
        {
            // A Lang other than 0 shows the event's text as it came. With 0 the text is looked up
            // and shaped, and the font is switched; a name missing from the table leaves the
            // previous label, yet the sound and animation still play.
            if (Prefs.GetInt(PrefKeys.Lang, 0) != 0) _label.Content = message;
            else if (Arabic.TryGetValue(message, out var arabic))
            {
                _label.Content = ScreenServiceHooks.ShapeArabic(arabic);
                _label.Font = ArabicFont;
            }
        }
        Grid.GameManager.PlaySound(PowerupSound, Transform.Position, 1);
        DisplayAnimator?.SetTrigger("Show");
    }
}
