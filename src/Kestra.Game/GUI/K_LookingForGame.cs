using Kestra.Game.Content.Animators;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.GUI;

/// <summary>
/// The panel shown while an online game is looked for. The back key or its Cancel button closes it and leaves the
/// network; a join that fails (the time-out, no server) turns it into a message with an OK button, and the title can
/// be used again.
/// </summary>
public sealed class K_LookingForGame : Component
{
    public Animator? Animator;
    public bool LookingForGame;
    /// <summary>The label that says what is going on: looking, or why the join failed.</summary>
    public Text? Label;
    /// <summary>The launcher that started the search; it takes a tap again once the search is over.</summary>
    public K_FindGameButton? Launcher;
    public K_BackableMenu? BackableMenu;
    public Button? CancelButton, OkButton;
    EventManager? _bus;

    public void SetLookingForGame()
    {
        LookingForGame = true;
        // A panel closed before comes up again from its shown state.
        Animator?.Play("Shown");
        if (Label.Exists()) Label!.Content = LocalizationManager.Text("LookingForGame");
        CancelButton?.SceneObject.SetActive(true);
        OkButton?.SceneObject.SetActive(false);
        if (BackableMenu is not null)
        {
            BackableMenu.HideButton = CancelButton;
            BackableMenu.SetIsShown(true);
        }
        ListenForJoinError();
    }

    // The bus of the match this search is for reports a failed join; the launcher may make that match only after
    // the panel has come up, so the panel follows the current match while it looks.
    void ListenForJoinError()
    {
        var bus = Grid.GameManager.CurrentInstance.EventManager;
        if (bus == _bus) return;
        _bus = bus;
        bus.Listen(MatchEvents.NetworkJoinError, OnJoinError);
    }

    protected override void OnFrame()
    {
        if (LookingForGame) ListenForJoinError();
        if (!LookingForGame || !Input.WasPressed(Key.Escape)) return;
        LookingForGame = false;
        Animator?.SetTrigger(SharedParameters.Hide);
        Grid.NetworkManager.Shutdown();
        Close();
    }

    /// <summary>Gives up the search: the network is left and the title takes taps again.</summary>
    public void Cancel()
    {
        if (LookingForGame)
        {
            LookingForGame = false;
            Grid.NetworkManager.Shutdown();
        }
        Close();
    }

    void OnJoinError()
    {
        if (!this.Exists() || !LookingForGame) return;
        LookingForGame = false;
        Grid.NetworkManager.Shutdown();
        Log.Info("No online match could be joined.");
        if (Label.Exists()) Label!.Content = LocalizationManager.Text("JoinFailed");
        CancelButton?.SceneObject.SetActive(false);
        OkButton?.SceneObject.SetActive(true);
        if (BackableMenu is not null) BackableMenu.HideButton = OkButton;
        Launcher?.Reset();
    }

    /// <summary>The panel goes and the title is back, its online button ready for another try.</summary>
    public void Close()
    {
        if (BackableMenu is not null) BackableMenu.IsShown = false;
        Animator?.SetTrigger(SharedParameters.Hide);
        Launcher?.Reset();
    }
}
