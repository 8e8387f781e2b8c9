using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>Tells how many stat points are left to spend, while there are any, in one sentence for one point or several.</summary>
public sealed class K_UnspentPointsLabel : Component
{
    /// <summary>The keys of the label's text for one point and for several ({0} the points).</summary>
    public string TextFormat = "PointsToSpend", TextFormatOne = "PointToSpend";
    Text? _label;

    protected override void OnCreate()
    {
        _label = GetComponent<Text>();
        Grid.GameManager.CurrentInstance.EventManager.Listen(MatchEvents.StatIncrement, () => { if (this.Exists()) Refresh(); });
        Refresh();
    }

    void Refresh()
    {
        int points = Grid.SaveStateManager.CurrentSaveState.UnspentPoints;
        if (_label is null) return;
        _label.Enabled = points > 0;
        _label.Content = LocalizationManager.Format(points == 1 ? TextFormatOne : TextFormat, points);
    }
}
