/*
 * Sends the decal event through the player found at level start, then refuses taps until OnFrame
 * has counted the cooldown down to zero.
 */
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.GUI;

/// <summary>Sprays the local player's decal, then cools down.</summary>
public sealed class K_DecalButton : Component
{
    public float Cooldown = 10;
    public bool IsEnabled = true;
    float _time;
    K_PlayerController? _player;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsDedicatedServer) { Enabled = false; return; }
        Grid.GameManager.CurrentInstance.EventManager.Listen(MatchEvents.LevelStart, OnLevelStart);
    }

    /// <summary>
    /// Looked up only now because the slot gives null until its player has spawned; while _player
    /// is null, taps do nothing.
    /// </summary>
    void OnLevelStart() => _player = HudSide.Player(ownerPlayer: true);

    public void OnDFClick()
    {
        if (!IsEnabled || !Grid.GameManager.CurrentInstance.GameIsRunning || !_player.Exists()) return;
        _player!.SendDecalEvent();
        Grid.GameManager.PlayClickSound();
        IsEnabled = false;
        _time = Cooldown;
        // OnFrame sleeps once the time is up, so without this wake the countdown would not run and
        // IsEnabled would stay false.
        Wake();
    }

    protected override void OnFrame()
    {
        // Cooled down, the button waits for the next spray without a frame hook.
        if (_time <= 0) { Sleep(); return; }
        _time -= Time.Delta;
        if (_time <= 0) IsEnabled = true;
    }
}
