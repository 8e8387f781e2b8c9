using Kestra.Game.Content.Animators;
using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Profile;

namespace Kestra.Game.Training;

/// <summary>
/// The training screen's drill panel: shows the chosen drill, turns the player's touches into drill input,
/// shows the result and adds the points won to the drilled stat.
/// </summary>
public sealed class K_TrainingPanel : Component
{
    /// <summary>A stat never grows past this by training.</summary>
    public const int StatCap = 100;

    public SceneObject? StrengthObject, SpeedObject, PrecisionObject, StaminaObject;
    public SceneObject? InputObject;
    public Animator? ButtonAnimator, TrainingPanelAnimator, EndTextAnimator, EndTextArabic;
    public Text? EndText;
    public float FlickTimeout = 0.5f;
    public float FlickMinimumDistance = 25;
    /// <summary>How long the panel's start animation runs before the drill starts.</summary>
    public float StartAnimationSeconds = 1;
    /// <summary>The drill buttons: none takes a tap while a drill runs, so no second point is spent on it.</summary>
    public Button[] DrillButtons = [];

    ETrainingType _currentType;
    bool _inputEnabled;
    Vector2 _startPos;
    float _flickStartTime;

    public ETrainingType CurrentType => _currentType;

    /// <summary>A drill has been chosen and has not ended yet.</summary>
    public bool Running { get; private set; }

    static EventManager Bus => Grid.GameManager.CurrentInstance.EventManager;

    protected override void OnStart() => Bus.Listen(TrainingEvents.TrainingEnd, OnTrainingEnd);

    public void StartTraining(ETrainingType type)
    {
        if (Running) return;
        Running = true;
        SetDrillButtons(false);
        // A drill chosen again in the same visit starts from a clean count and clock.
        ResetTrainingPanel();
        _currentType = type;
        ButtonAnimator?.SetTrigger(ScreenParameters.Start);
        TrainingPanelAnimator?.SetTrigger(ScreenParameters.Start);
        StrengthObject?.SetActive(type == ETrainingType.Strength);
        SpeedObject?.SetActive(type == ETrainingType.Speed);
        PrecisionObject?.SetActive(type == ETrainingType.Precision);
        StaminaObject?.SetActive(type == ETrainingType.Stamina);
        InputObject?.SetActive(true);
        EndText?.SceneObject.SetActive(false);
        Invoke(nameof(SendStartSignal), StartAnimationSeconds);
    }

    public void SendStartSignal()
    {
        _inputEnabled = true;
        Bus.Send(TrainingEvents.TrainingStart, new DrillStart(_currentType));
    }

    public void ResetTrainingPanel() => Bus.Send(MatchEvents.TrainingReset);

    public void ReportUserTap(PointerEventData pointer)
    {
        if (_inputEnabled) Bus.Send(TrainingEvents.TrainingTap, new DrillTap(pointer));
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        if (!_inputEnabled) return;
        _startPos = pointer.Position;
        _flickStartTime = Time.RealSinceStartup;
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        if (!_inputEnabled) return;
        float duration = Time.RealSinceStartup - _flickStartTime;
        if (duration > FlickTimeout || Vector2.Distance(_startPos, pointer.Position) < FlickMinimumDistance) return;
        Bus.Send(TrainingEvents.TrainingFlick, new DrillFlick(pointer, new Vector3(_startPos, 0), new Vector3(pointer.Position, 0), duration));
    }

    void OnTrainingEnd(DrillResult result)
    {
        if (!this.Exists()) return;
        int points = result.Points;
        TrainingPanelAnimator?.SetTrigger(ScreenParameters.End);
        ButtonAnimator?.SetTrigger(ScreenParameters.End);
        bool english = LocalizationManager.English;
        EndText?.SceneObject.SetActive(true);
        if (points <= 0)
        {
            if (EndText.Exists()) EndText!.Content = LocalizationManager.Text("TrainingFailed");
            (english ? EndTextAnimator : EndTextArabic)?.SetTrigger(ScreenParameters.Fail);
        }
        else
        {
            if (EndText.Exists()) EndText!.Content = LocalizationManager.Format("TrainingWon", points, LocalizationManager.Text(_currentType.ToString()));
            (english ? EndTextAnimator : EndTextArabic)?.SetTrigger(ScreenParameters.Success);
            Raise(Grid.SaveStateManager.CurrentSaveState, _currentType, points);
        }
        InputObject?.SetActive(false);
        Running = false;
        SetDrillButtons(true);
    }

    void SetDrillButtons(bool usable)
    {
        foreach (var button in DrillButtons)
            if (button.Exists()) button.Interactable = usable;
    }

    /// <summary>Adds a drill's points to its stat, which stays within 0 and the cap; saved with the next save.</summary>
    public static void Raise(K_GoogleCloud.SaveState profile, ETrainingType type, int points)
    {
        static int Add(int stat, int points) => Math.Clamp(stat + points, 0, Math.Max(stat, StatCap));
        switch (type)
        {
            case ETrainingType.Strength: profile.PlayerStrength = Add(profile.PlayerStrength, points); break;
            case ETrainingType.Speed: profile.PlayerSpeed = Add(profile.PlayerSpeed, points); break;
            case ETrainingType.Precision: profile.PlayerAccuracy = Add(profile.PlayerAccuracy, points); break;
            case ETrainingType.Stamina: profile.PlayerStamina = Add(profile.PlayerStamina, points); break;
        }
    }
}
