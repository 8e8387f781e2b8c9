using Kestra.Game.Content.Animators;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>
/// The match's quit question. It hears the back key's quit request and answers as the screen stands: the question
/// open, Back is No; paused, Back resumes; in play, Back pauses, as the pause button does.
/// </summary>
public sealed class K_QuitGamePanel : Component
{
    public Animator? Animator;
    /// <summary>The question itself; the component sits on an object that is always there, so it always hears Back.</summary>
    public SceneObject? Panel;
    /// <summary>The match's pause button, pressed for the back key while the match is played.</summary>
    public Button? PauseButton;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsDedicatedServer) { Enabled = false; return; }
        Animator ??= GetComponent<Animator>();
        Grid.GameManager.CurrentInstance.EventManager.Listen(MatchEvents.QuitGameRequest, OnQuitRequest);
    }

    void OnQuitRequest()
    {
        if (!this.Exists()) return;
        if (Panel is { ActiveSelf: true }) { Close(); return; }
        if (K_EndGameWindow.ins is { MatchEnded: true }) return;
        if (K_Timer.ins is { Paused: true } timer) { timer.ResumeToGame(); return; }
        if (PauseButton.Exists()) PauseButton!.Click();
    }

    /// <summary>Asks whether to leave: the panel comes up over the pause panel.</summary>
    public void Open()
    {
        Panel?.SetActive(true);
        Animator?.SetTrigger(SharedParameters.Show);
    }

    /// <summary>No: back to the pause panel under it.</summary>
    public void Close() => Panel?.SetActive(false);
}
