using System.Collections;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.GUI;

/// <summary>
/// The match scene's full-screen colour overlay. Others start coloured fades through it; its animation reports
/// when a fade starts and ends. In the offline boss fight it also plays the game-over and the finishing fades.
/// </summary>
public sealed class K_ScreenFade : Component
{
    MatchLink _link;

    public const string FadeScreenTag = "FadeScreen";
    const float GameOverDelay = 1, SlowDownSeconds = 1;

    public Animator? FadeAnimator;
    public Image? FadeSprite;
    bool _firstFadeDone;

    protected override void OnStart()
    {
        _link.Take(this);
        if (!_link.IsOfflineBossFight) return;
        var bus = _link.MatchOrLocal.EventManager;
        bus.Listen(MatchEvents.PlayerDeath, OnPlayerDeath);
        bus.Listen(MatchEvents.BossDefeated, OnBossDefeat);
    }

    public void StartFade(Color colour, float speed)
    {
        if (FadeAnimator is null) return;
        FadeAnimator.Speed = speed;
        if (FadeSprite is not null) FadeSprite.Color = colour;
        FadeAnimator.SetTrigger(SharedParameters.Fade);
    }

    /// <summary>Animation event at the start of a fade.</summary>
    public void FadeStarted()
    {
        Log.Info("Fade started...");
        if (_firstFadeDone || !_link.IsPresenting) return;
        _firstFadeDone = true;
        Log.Info("Sending fade out event!");
        _link.MatchOrLocal.EventManager.Send(MatchEvents.FadeOutStarted);
    }

    /// <summary>Animation event at the end of a fade.</summary>
    public void FadeComplete()
    {
        if (_link.IsPresenting) _link.MatchOrLocal.EventManager.Send(MatchEvents.FadeOutComplete);
    }

    void OnPlayerDeath() => StartRoutine(GameOver());

    IEnumerator GameOver()
    {
        yield return Wait.Seconds(GameOverDelay);
        if (FadeAnimator is not null)
        {
            FadeAnimator.Speed = 1;
            FadeAnimator.SetTrigger(HudAnimators.GameOver);
        }
        if (FadeSprite is not null) FadeSprite.Color = new Color(0, 0, 0, 1);
        float t = SlowDownSeconds;
        while (t > 0)
        {
            yield return null;
            t -= Time.UnscaledDelta;
            Time.Scale = Mathx.Clamp01(t);
        }
    }

    // The boss sends this every frame while it is beaten; the trigger set again changes nothing.
    void OnBossDefeat() => FadeAnimator?.SetTrigger(HudAnimators.BossFinish);

    /// <summary>Animation event at the end of the finishing fade: on to the credits.</summary>
    public void OnBossFinish()
    {
        if (BacktoMainMenu.ins is { } flags) flags.boss_Phase = false;
        SceneManager.LoadSceneAsync((int)LevelIndex.Credits);
    }
}
