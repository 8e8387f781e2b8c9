using Kestra.Engine;
using Kestra.Game.Ball;
using Kestra.Game.Boss;
using Kestra.Game.Cameras;
using Kestra.Game.Campaign;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Player;

namespace Kestra.Game.Tests.Boss;

/// <summary>The boss fight as the campaign's boss button starts it, on a virtual clock.</summary>
sealed class BossScene : IDisposable
{
    public readonly World World;
    readonly World.Scope _scope;

    public BossScene(int seed = 5, AIDifficulty difficulty = AIDifficulty.Normal)
    {
        World = GameContent.CreateWorld(new WorldOptions { Seed = seed });
        _scope = World.Enter();
        World.Boot((int)LevelIndex.Bootstrap);
        World.Step();
        Grid.GameManager.GenzoBossTemplate ??= World.Templates.Get(GameContent.GenzoBossTemplateName);
        Grid.GameManager.OfflineDifficulty = difficulty;
        Assert.True(K_BossButton.StartBossFight(null));
        Assert.True(World.RunUntil(() => Boss.Exists() && Match.Ball.Exists() && Hp_Boss.ins is not null, 400), "the boss fight did not load");
    }

    public K_GameManager.GameInstance Match => Grid.GameManager.CurrentInstance;
    public EventManager Bus => Match.EventManager;
    public K_GenzoBoss? Boss => Find<K_GenzoBoss>();
    public K_BallRigidbody Ball => Match.Ball!;
    public K_PlayerController Player => Match.Players[0]!;
    public Hp_Boss Hp => Hp_Boss.ins!;
    public K_PlayerHealthBar HealthBar => World.FindObjectOfType<K_PlayerHealthBar>()!;
    public K_BossIntroCamera Film => Find<K_BossIntroCamera>()!;
    public K_BossBallSpawner Spawner => Find<K_BossBallSpawner>()!;
    public K_BossAttacks Attacks => Find<K_BossAttacks>()!;
    public K_GenzoBossTargeting Targeting => Find<K_GenzoBossTargeting>()!;
    public K_EyeShooter Shooter => Find<K_EyeShooter>()!;
    public K_GenzoAttacks Scheduler => Boss!.GetComponent<K_GenzoAttacks>()!;
    public string BossState => Boss!.BossAnimator!.GetCurrentState(0).Name;
    public K_EyeLaser[] Lasers => World.FindObjectsOfType<K_EyeLaser>();

    /// <summary>
    /// Holds the fight still for a test that starts the boss's moves itself: no move of its own comes, and the
    /// keeper's area attacks stay away.
    /// </summary>
    public void TakeOverAttacks()
    {
        Attacks._delay = 0;
        Scheduler.Enabled = false;
    }

    /// <summary>Puts the player at a point of the pitch, standing.</summary>
    public void PlacePlayer(Vector3 at)
    {
        Player.Transform.Position = at;
        Targeting.TargetPosition = at;
    }

    /// <summary>The kinds of the player's hits from now on, in order.</summary>
    public List<DamageType> Hits()
    {
        var hits = new List<DamageType>();
        Bus.RegisterListener(GameEvent.PlayerHit, d => hits.Add((DamageType)d.GetInt(nameof(DamageType), -1)));
        return hits;
    }

    /// <summary>A component on any live object, shown or hidden.</summary>
    public T? Find<T>() where T : class => World.Objects.Select(o => o.GetComponent<T>()).FirstOrDefault(c => c is not null);

    public Func<int> Count(GameEvent e)
    {
        int n = 0;
        Bus.RegisterListener(e, _ => n++);
        return () => n;
    }

    public void Seconds(float seconds) => World.RunFrames((int)MathF.Round(seconds / 0.02f));

    public bool RunUntil(Func<bool> done, float seconds) => World.RunUntil(done, (int)MathF.Round(seconds / 0.02f));

    public string Errors => string.Join("\n", World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
    }
}
