/*
 * Shows the save state's unspent stat points, refreshed at creation and after each StatIncrement
 * event.
 */
using System.Globalization;
using Kestra.Services;

namespace Kestra.Game;

/// <summary>Tells how many stat points are left to spend, while there are any.</summary>
public sealed class K_UnspentPointsLabel : Component
{
    public string TextFormat = " Click on an attribute to increase it.";
    public string TextArabic = "";
    Text? _label;

    protected override void OnCreate()
    {
        _label = GetComponent<Text>();
        TextArabic = ArabicShaper.Shape("انقر فوق الخاصية لتحديثها وتقويتها") + "\n ";
        // The listener is not removed in this class, so the check keeps an event that arrives
        // after the label is destroyed from touching it.
        Grid.GameManager.CurrentInstance.EventManager.RegisterListener(GameEvent.StatIncrement, _ => { if (this.Exists()) Refresh(atCreation: false); });
        Refresh(atCreation: true);
    }

    void Refresh(bool atCreation)
    {
        int points = Grid.SaveStateManager.CurrentSaveState.UnspentPoints;
        if (_label is not null) _label.Enabled = points > 0;
        if (_label is null) return;
        int lang = Prefs.GetInt(PrefKeys.Lang);
        // Lang 1 uses TextFormat and 0 the Arabic text; another value gets Arabic at creation
        // only, and later refreshes just show or hide it. The Arabic pieces are shaped separately
        // and joined in display order, so the piece added last is read first, from the right.
        if (lang == 1)
            _label.Content = string.Format(CultureInfo.InvariantCulture, TextFormat, points);
        else if (atCreation || lang == 0)
            _label.Content = TextArabic + ArabicShaper.Shape(" نقاط ") + points.ToString(CultureInfo.InvariantCulture) + ArabicShaper.Shape(" لديك ");
    }
}
