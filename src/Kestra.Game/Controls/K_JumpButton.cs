/*
 * Turns a click into a jump attempt by the player in the local network slot. That player is looked
 * up on enabling and again at level start, and a click while none exists does nothing.
 */
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Controls;

/// <summary>The jump button of the local player.</summary>
public class K_JumpButton : Component
{
    K_PlayerController? _player;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsServerRunning) { Enabled = false; return; }
        Grid.GameManager.CurrentInstance.EventManager.Listen(MatchEvents.LevelStart, OnLevelStart);
    }

    protected override void OnEnabled() => TakePlayer();

    void OnLevelStart() => TakePlayer();

    void TakePlayer() => _player = Grid.GameManager.CurrentInstance.Players[Grid.NetworkManager.PlayerIndex];

    public void OnDFClick()
    {
        if (_player.Exists()) _player.AttemptToJump();
    }
}
