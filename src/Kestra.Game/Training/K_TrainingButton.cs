using Kestra.Game.Generic;
using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.Training;

/// <summary>Starts one drill on the training panel, when a training point is left to spend on it.</summary>
public sealed class K_TrainingButton : Component
{
    static readonly ManagerSlot<K_TrainingButton?> _ins = new();
    public static K_TrainingButton? ins { get => _ins.Value; private set => _ins.Value = value; }

    public ETrainingType TrainingType;
    public K_TrainingPanel? TrainingPanel;
    /// <summary>Shows why a drill did not start.</summary>
    public Text? Notice;

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += OnButtonClick;
    }

    protected override void OnStart() => ins = this;

    public void OnButtonClick()
    {
        Grid.GameManager.PlayClickSound();
        if (Grid.SaveStateManager.CurrentSaveState.TrainingPoints <= 0)
        {
            Log.Info("No training points left.");
            if (Notice.Exists())
            {
                Notice!.Content = LocalizationManager.Text("NoTrainingPoints");
                Notice.SceneObject.SetActive(true);
            }
            return;
        }
        TrainingPanel?.StartTraining(TrainingType);
    }
}
