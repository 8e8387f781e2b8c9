using System.Collections;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.GUI;

/// <summary>
/// A prompt shown only while the local player does not hold the ball. It looks for the player 2 s after it first
/// runs; it hides its pictures rather than its object, so it keeps watching while hidden.
/// </summary>
public sealed class _PressButton : Component
{
    public K_PlayerController? Players;
    bool _looking;
    Graphic[] _pictures = [];

    protected override void OnStart()
    {
        _pictures = GetComponentsInChildren<Graphic>(includeInactive: true);
        StartRoutine(FindPlayer());
    }

    IEnumerator FindPlayer()
    {
        yield return Wait.Seconds(2);
        Players = Grid.GameManager.CurrentInstance.Players[Grid.NetworkManager.PlayerIndex];
        _looking = true;
    }

    protected override void OnFrame()
    {
        if (!_looking || !Players.Exists()) return;
        bool shown = !Players!.HasBall;
        foreach (var g in _pictures)
            if (g.Exists() && g.Enabled != shown) g.Enabled = shown;
    }
}
