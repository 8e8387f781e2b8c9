/*
 * Grants the daily points on start when DailyRule finds them due, and saves the new total together
 * with the time of the grant. It then listens for TrainingStart, takes one point per signal and
 * refreshes the label.
 */
using System.Globalization;
using Kestra.Game.Managers;

namespace Kestra.Game.Training;

/// <summary>The daily allowance of training points, granted when the training scene opens; each drill started takes one.</summary>
public sealed class K_TrainingPoints : Component
{
    public const int MaximumPoints = 100;

    public int TrainingPointsPerDay = 2;
    public Text? Label;

    protected override void OnStart()
    {
        var cloud = Grid.SaveStateManager;
        var profile = cloud.CurrentSaveState;
        var now = Time.LocalNow;
        if (DailyRule.IsDue(profile.TimeOfLastTrainingPoints, now))
        {
            // The cap cuts the grant short: 99 points plus 2 gives 100.
            profile.TrainingPoints = Math.Clamp(profile.TrainingPoints + TrainingPointsPerDay, 0, MaximumPoints);
            profile.TimeOfLastTrainingPoints = DailyRule.Format(now);
            cloud.Save();
        }
        Grid.GameManager.CurrentInstance.EventManager.Listen(TrainingEvents.TrainingStart, _ =>
        {
            // The point goes when the drill's start signal is sent, not when its button is
            // pressed.
            profile.TrainingPoints = Math.Max(0, profile.TrainingPoints - 1);
            Show();
        });
        Show();
    }

    void Show()
    {
        if (this.Exists() && Label.Exists()) Label!.Content = Grid.SaveStateManager.CurrentSaveState.TrainingPoints.ToString(CultureInfo.InvariantCulture);
    }
}
