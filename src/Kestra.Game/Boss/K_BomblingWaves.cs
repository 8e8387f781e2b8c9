using System.Collections;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Boss;

/// <summary>
/// Phase 2 of the boss fight: after a delay the wave's bomblings are released one by one; when every one of them
/// has exploded the fight goes back to phase 1.
/// </summary>
public sealed class K_BomblingWaves : Component
{
    MatchLink _link;

    protected override void OnStart() => _link.Take(this);

    public K_Bombling[] Bomblings = [];
    public float Delay = 5;
    public float SpawnInterval = 1;
    public int _activated, _killed;
    public bool _active;
    public float _delayTimer;

    int[] _order = [];

    K_GameManager.GameInstance? Match => _link.Match;

    public bool Active => _active;

    // Listening from creation: the film keeps the boss hidden, and this with it, until its entrance.
    protected override void OnCreate()
    {
        _link.TakeRole(this);
        if (!_link.IsOfflineBossFight) { Destroy(this); return; }
        _order = new int[Bomblings.Length];
        var bus = Match?.EventManager;
        if (bus is null) { Log.Error("The bombling waves have no match."); return; }
        bus.Listen(MatchEvents.Phase2, () => { _activated = 0; _killed = 0; _active = true; _delayTimer = 0; });
        bus.Listen(MatchEvents.BomblingBoom, OnBoom);
    }

    protected override void OnFrame()
    {
        if (!_active || _delayTimer >= Delay) return;
        _delayTimer += Time.Delta;
        if (_delayTimer < Delay) return;
        // An empty wave has nothing to wait for.
        if (Bomblings.Length == 0) { Finish(); return; }
        StartRoutine(Release());
    }

    IEnumerator Release()
    {
        while (_active && _killed < Bomblings.Length)
        {
            yield return Wait.Seconds(SpawnInterval);
            var next = NextInactive();
            if (_active && _activated < Bomblings.Length && next is not null)
            {
                _activated++;
                next.Activate();
            }
        }
    }

    K_Bombling? NextInactive()
    {
        for (int i = 0; i < _order.Length; i++) _order[i] = i;
        var random = GameRandom.Shared;
        for (int i = _order.Length - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (_order[i], _order[j]) = (_order[j], _order[i]);
        }
        foreach (int i in _order)
            if (Bomblings[i] is { } b && b.Exists() && !b.IsShown) return b;
        return null;
    }

    void OnBoom()
    {
        if (!_active) return;
        _killed++;
        if (_killed >= Bomblings.Length) Finish();
    }

    void Finish()
    {
        _active = false;
        StopAllRoutines();
        Match?.EventManager.Send(MatchEvents.Phase1);
    }
}
