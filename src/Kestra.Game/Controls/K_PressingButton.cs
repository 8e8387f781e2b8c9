using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Controls;

/// <summary>The hold-to-chase button: while held, the stick steers the local player at the ball.</summary>
public class K_PressingButton : Component
{
    Button? _button;

    public K_AnalogArea? AnalogStick;
    public K_PlayerController? Players;
    public bool Move;

    protected override void OnCreate() => _button = GetComponent<Button>();

    protected override void OnEnabled() => FindPlayer();

    // Both players share one template offline, so the local player is found by its slot, not by its name.
    void FindPlayer()
    {
        if (!Players.Exists()) Players = Grid.GameManager.CurrentInstance.Players[Grid.NetworkManager.PlayerIndex];
    }

    protected override void OnFrame()
    {
        FindPlayer();
        if (!Players.Exists()) return;
        Move = !Players.HasBall && !(AnalogStick is { IsDragging: true });
        if (_button is not null) _button.Interactable = Move;
    }

    public void DFTouchStart()
    {
        if (Move) AnalogStick?.ManualPressing();
    }

    public void DFTouchEnd()
    {
        if (Move) AnalogStick?.StopPressing();
    }
}
