using System.Collections;
using Kestra.Game.Boss;
using Kestra.Game.Content.Animators;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Managers;

namespace Kestra.Game.Cameras;

/// <summary>
/// The boss fight's opening film: at the first fade the film plays, the boss makes its entrance and its eyes light
/// up; the film's end, or a skip, tells the fight to begin, once.
/// </summary>
public sealed class K_BossIntroCamera : Component
{
    public const float SkipFinishDelay = 0.1f;

    public Animator? Animator;
    public Camera? IntroCamera;
    public K_GenzoBoss? GenzoBoss;
    public SceneObject? DebrisObject;
    public SceneObject? MainUI;
    public K_ScreenFade? ScreenFade;
    public K_SkipIntro? IntroSkip;

    bool _bossShown, _completed, _skipping;

    /// <summary>The fight has been told to begin.</summary>
    public bool Completed => _completed;

    protected override void OnCreate()
    {
        if (!K_NetworkManager.IsOfflineBossFight) return;
        var bus = Grid.GameManager.CurrentInstance.EventManager;
        bus.Listen(BossEvents.BossSpawn, OnBossSpawn);
        bus.Listen(MatchEvents.FadeOutStarted, () => { if (!_completed && !_skipping) Animator?.SetTrigger(BossAnimators.Intro); });
    }

    protected override void OnStart() => MainUI?.SetActive(false);

    void OnBossSpawn(Spawned<K_GenzoBoss> spawn)
    {
        GenzoBoss = spawn.Instance;
        // A boss that turns up after its entrance cue stays on stage.
        if (GenzoBoss is not null && !_bossShown) GenzoBoss.SceneObject.SetActive(false);
    }

    bool BossOnStage => GenzoBoss.Exists() && GenzoBoss.SceneObject.ActiveSelf;

    // ---- film events ----

    public void StartGenzoIntro()
    {
        _bossShown = true;
        if (!GenzoBoss.Exists()) { Log.Warning("The intro's boss entrance came before the boss."); return; }
        GenzoBoss.SceneObject.SetActive(true);
        GenzoBoss.BossAnimator?.SetTrigger(BossAnimators.Intro);
    }

    public void ToggleDebris() => DebrisObject?.SetActive(!DebrisObject.ActiveSelf);

    public void OnEyesOn() => SetEyeColour();

    public void IntroComplete()
    {
        if (_completed) return;
        ScreenFade?.StartFade(new Color(0, 0, 0, 1), 1);
        _bossShown = true;
        if (GenzoBoss.Exists()) GenzoBoss.SceneObject.SetActive(true);
        Complete(true);
    }

    void SetEyeColour()
    {
        if (GenzoBoss?.EyeAnimator is not { } eyes) return;
        eyes.SetTrigger(EyeColour(Grid.GameManager.OfflineDifficulty));
    }

    public static AnimatorTrigger EyeColour(AIDifficulty difficulty) => difficulty switch
    {
        AIDifficulty.Easy => BossAnimators.Green,
        AIDifficulty.Hard => BossAnimators.Red,
        _ => BossAnimators.Yellow,
    };

    // ---- skipping ----

    /// <summary>The skip button.</summary>
    public void SkipCinematic()
    {
        if (_completed || _skipping) return;
        _skipping = true;
        if (IntroSkip is not null)
        {
            IntroSkip.IntroCamera = this;
            if (IntroSkip.SkipAnimator is { } a) { a.SetTrigger(BossAnimators.SkipIntro); return; }
        }
        InstantFinish();
    }

    /// <summary>The skip overlay's cue: finish the film at once.</summary>
    public void InstantFinish()
    {
        if (_completed) return;
        ScreenFade?.StartFade(new Color(0, 0, 0, 1), 1);
        StartRoutine(FinishShortly());
    }

    IEnumerator FinishShortly()
    {
        yield return Wait.Seconds(SkipFinishDelay);
        if (_completed) yield break;
        Animator?.SetTrigger(BossAnimators.SkipIntro);
        if (IntroCamera is not null) IntroCamera.Enabled = false;
        bool onStage = BossOnStage;
        if (!onStage) StartGenzoIntro();
        SetEyeColour();
        Complete(onStage);
    }

    void Complete(bool onStage)
    {
        _completed = true;
        // Nothing is left to skip once the film is over, by its end or by a skip.
        if (IntroSkip.Exists()) IntroSkip!.SceneObject.SetActive(false);
        Grid.GameManager.CurrentInstance.EventManager.Send(KeeperEvents.BossIntroComplete, new BossIntroEnded(onStage));
    }
}
