using System.Collections;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.PowerUps;

/// <summary>
/// Places a power-up on its pitch now and then, one at a time, where the match has authority: the next is timed
/// from the pick-up of the last. A power-up nobody takes is removed after a while and the spawner goes on.
/// </summary>
public sealed class K_PowerUpSpawn : K_KestraBehavior
{
    MatchLink _link;

    const float SpawnHeight = 0.4f;

    public float MinCooldown = 7;
    public float MaxCooldown = 14;
    public float SpawnRangeXMin = 5, SpawnRangeXMax = 5;
    /// <summary>The "Y" range is along the pitch's depth (z).</summary>
    public float SpawnRangeYMin = 5, SpawnRangeYMax = 5;
    public Template[] PickUpList = [];
    /// <summary>Seconds an untaken power-up stays on the pitch.</summary>
    public float PowerUpLifetime = 25;
    /// <summary>Draws of a place before the spawner waits for the next turn.</summary>
    public int PlacementAttempts = 8;
    public readonly PowerUpPlacement Placement = new();

    Routine? _waiting, _expiry;
    K_PowerUp? _current;
    // The two routines' bodies, each begun again once its run is over: the spawner waits and places many times a
    // match. (A wait started from inside the last one's placing gets a body of its own.)
    ReusedRuns<WaitRun>? _waitRuns;
    ReusedRuns<ExpiryRun>? _expiryRuns;

    /// <summary>The power-up on the pitch, while it is there.</summary>
    public K_PowerUp? Current => _current.Exists() && !_current!.IsPicked ? _current : null;
    public bool IsWaiting => _waiting is { IsDone: false };

    protected override void OnCreate()
    {
        _link.Take(this);
        if (_link.Match is null) return;
        _link.Match.EventManager.Listen(MatchEvents.LevelStart, OnLevelStart);
        _link.Match.EventManager.Listen(PowerUpEvents.PowerUpPickup, OnPowerUpPickup);
        Prewarm();
    }

    // One of each kind is built with the pitch, so that placing them in the match builds nothing. Not on a server:
    // its power-ups join the network and never go back to the pool. Taken and given back rather than counted: the
    // last match's free ones went with its scene, and taking drops them.
    void Prewarm()
    {
        if (!_link.HasAuthority || _link.IsDedicatedServer) return;
        var at = Transform.Position + new Vector3(0, SpawnHeight, 0);
        foreach (var template in PickUpList) TemplatePool.Release(TemplatePool.Take(template, at, Quaternion.Identity, Transform.Root));
    }

    bool Spawns => _link.HasAuthority && !_link.IsOfflineBossFight;

    void OnLevelStart()
    {
        if (this.Exists() && Spawns) StartWaiting();
    }

    void OnPowerUpPickup(PowerUpPick _)
    {
        if (!this.Exists() || !Spawns) return;
        StopRoutine(_expiry);
        _expiry = null;
        _current = null;
        StartWaiting();
    }

    // One wait at a time, so one power-up at a time.
    void StartWaiting()
    {
        if (IsWaiting || Current is not null) return;
        _waitRuns ??= new(() => new WaitRun(this));
        _waitRuns.Take().Restart();
        _waiting = _waitRuns.Start(this);
    }

    /// <summary>The wait for the next power-up, a drawn number of seconds, then its placing.</summary>
    sealed class WaitRun(K_PowerUpSpawn spawner) : WaitThenStep
    {
        readonly ReusableWait _wait = new();

        protected override object Wait()
        {
            float wait = GameRandom.Shared.Range(spawner.MinCooldown, spawner.MaxCooldown);
            Log.Info($"Spawning powerup in {wait}");
            return _wait.Set(wait);
        }

        protected override void Step()
        {
            spawner._waiting = null;
            spawner.Spawn();
        }
    }

    /// <summary>Places one power-up now; when no clear place is drawn, tries again after another wait.</summary>
    public void Spawn()
    {
        if (PickUpList.Length == 0) { Log.Error("The power-up spawner has no power-ups to place."); return; }
        var random = GameRandom.Shared;
        var template = PickUpList[random.Range(0, PickUpList.Length)];
        if (!TryDrawPlace(out var at))
        {
            Log.Warning("No clear place for a power-up was found; the spawner tries again later.");
            StartWaiting();
            return;
        }
        Log.Info($"Spawning powerup! {_link.Match?.GameId ?? -1}");
        // Taken from the template pool: a removed power-up goes back there (the server's, joined to the network, never does).
        var made = TemplatePool.Take(template, at, Quaternion.Identity, Transform.Root);
        if (_link.IsDedicatedServer) AttachOnline(made);
        _current = made.GetComponentInChildren<K_PowerUp>();
        if (_current is null) Log.Error($"The power-up template '{template.Name}' has no power-up.");
        else
        {
            _expiryRuns ??= new(() => new ExpiryRun(this));
            _expiryRuns.Take().Restart(_current);
            _expiry = _expiryRuns.Start(this);
        }
        _link.Match?.EventManager.Send(PowerUpEvents.PowerUpSpawn, new Spawned<SceneObject>(made));
    }

    bool TryDrawPlace(out Vector3 at)
    {
        var random = GameRandom.Shared;
        var origin = Transform.Position;
        for (int i = 0; i < Math.Max(PlacementAttempts, 1); i++)
        {
            float x = random.Range(-SpawnRangeXMin, SpawnRangeXMax);
            float z = random.Range(-SpawnRangeYMin, SpawnRangeYMax);
            // The spawner stands on its pitch, so the height is the pitch's own.
            at = origin + new Vector3(x, SpawnHeight, z);
            if (Placement.IsClear(at, _link.Match)) return true;
        }
        at = default;
        return false;
    }

    /// <summary>Nobody took it: it goes as a picked one does, and the pick-up of nobody (−1) restarts the wait.</summary>
    sealed class ExpiryRun(K_PowerUpSpawn spawner) : WaitThenStep
    {
        K_PowerUp? _powerUp;

        public WaitThenStep Restart(K_PowerUp powerUp)
        {
            _powerUp = powerUp;
            return Restart();
        }

        protected override object Wait() => Kestra.Engine.Wait.Seconds(spawner.PowerUpLifetime);

        protected override void Step()
        {
            var powerUp = _powerUp;
            _powerUp = null;
            spawner._expiry = null;
            if (!powerUp.Exists() || powerUp!.IsPicked || !powerUp.IsVisible) return;
            Log.Info("Nobody took the power-up; it is removed.");
            powerUp.DestroyPowerup();
            spawner._current = null;
            spawner._link.Match?.EventManager.Send(PowerUpEvents.PowerUpPickup, PowerUpPick.Nobody);
        }
    }

    void AttachOnline(SceneObject made) => PowerUpNetwork.Attach(made, _link.Match);
}
