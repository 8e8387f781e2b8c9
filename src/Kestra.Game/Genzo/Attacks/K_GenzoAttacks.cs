using System.Collections;
using Kestra.Game.Content;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Managers.Roles;
using Kestra.Game.Player;

namespace Kestra.Game.Genzo.Attacks;

/// <summary>
/// When the keeper attacks and with what: a random wait, the mug warning 6 s before its end, then one attack drawn
/// uniformly. The wait and the draw run where the rules run (the server, or offline); a client only replays what
/// the server announces. Also holds what the attacks share: the attack area, the cutouts, the fire wall, the
/// rockets and the guns.
/// </summary>
public partial class K_GenzoAttacks : Component
{
    MatchLink _link;

    public const int AttackKinds = 6;
    /// <summary>Redraws of the boss fight's attack before it settles for lightning.</summary>
    const int MaxBossDraws = 32;

    public float MinCooldown = 10, MaxCooldown = 30;
    public float TimeScaleAnimationDuration = 3;
    public int LightningWaves = 30;
    // A gun's ring is spent before the gun can shoot again; two guns.
    const int RingReserve = 2;
    public float LightningWaveInterval = 0.2f;
    public float LightningSpacing = 2.5f;
    public Template? LightningTemplate;
    public Template? ShockwaveTemplate;
    public Animator? GenzoMugAnimation;
    public K_Firewall? Firewall;
    public K_Cutout[] Cutouts = [];
    public AttackArea AoEBounds;
    public AudioClip? ThunderStartSound, ShockWaveSound;
    public int LandmineCount = 10;
    public float LandmineSpacing = 6;
    public Template? LandmineTemplate;
    /// <summary>On the boss only: uncharged ball hits.</summary>
    public int number_Of_Attacks;

    float _cooldown;
    bool _loaded;
    bool _animatedTimeScale;
    // Room for a pitch's two of each (up to four) made with the keeper, not at its first rocket or shot of a match.
    readonly List<K_GenzoRocket> _rockets = new(4);
    readonly List<K_GenzoCanon> _guns = new(4);
    Vector3[] _lightningPositions = [];
    Vector3[] _landminePositions = [];
    IMatchCameraLook? _cam;
    bool _hasArea;
    K_Genzo? _genzo;
    readonly int[] _started = new int[AttackKinds];

    K_GameManager.GameInstance? Match => _link.Match;

    /// <summary>The offline boss fight: this scheduler sits on the boss.</summary>
    public bool IsBoss => _link.IsOfflineBossFight;

    /// <summary>Seconds left of the current wait.</summary>
    public float Cooldown => _cooldown;

    /// <summary>An attack is due when the wait runs out.</summary>
    public bool Loaded => _loaded;

    /// <summary>How many attacks of a kind this scheduler has started.</summary>
    public int StartedCount(GenzoAttack kind) => (uint)kind < AttackKinds ? _started[(int)kind] : 0;

    /// <summary>The rockets of this match's pitch, looked up again while there are none.</summary>
    public IReadOnlyList<K_GenzoRocket> Rockets
    {
        get
        {
            Prune(_rockets);
            if (_rockets.Count == 0) CollectTagged("GenzoRocket", _rockets);
            return _rockets;
        }
    }

    /// <summary>The guns of this match's pitch, looked up again while there are none.</summary>
    public IReadOnlyList<K_GenzoCanon> Guns
    {
        get
        {
            Prune(_guns);
            if (_guns.Count == 0) CollectTagged("GenzoGun", _guns);
            return _guns;
        }
    }

    /// <summary>The match camera's looks, when the match has a rail camera.</summary>
    public IMatchCameraLook? CameraLook
    {
        get
        {
            // Looked up again while missing: the first look may come before the match camera is there.
            if (_cam is null || (_cam is Component c && !c.Exists())) _cam = IMatchCameraLook.Find();
            return _cam;
        }
    }

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        _genzo = GetComponent<K_Genzo>();
        if (IsBoss) _link.MatchOrLocal.EventManager.Listen(KeeperEvents.BossIntroComplete, _ => InitialStart());
    }

    protected override void OnStart()
    {
        _link.Take(this);
        bool presenting = !_link.IsServerRunning;
        if (presenting)
        {
            var bus = _link.MatchOrLocal.EventManager;
            bus.Listen(MatchEvents.LevelStart, OnLevelStart);
        }
        // A client's keeper can arrive while its pitch is still being built: the area is looked for again later.
        CollectArena(expectArena: !_link.IsClientRunning);
        // A series' worth of strikes, a ring for each gun and the first series' run are built now, not while the match plays.
        var pitch = Match?.PlayingField is { } field && field.Exists() ? field.Transform : null;
        if (LightningTemplate is not null) TemplatePool.Prewarm(LightningTemplate, LightningWaves, pitch);
        if (ShockwaveTemplate is not null) TemplatePool.Prewarm(ShockwaveTemplate, RingReserve, pitch);
        StrikeRuns.Take().Points(Math.Max(0, LightningWaves));
    }

    void OnLevelStart() => CollectArena(expectArena: true);

    /// <summary>The cutouts, the attack area and the fire wall of this match's pitch.</summary>
    void CollectArena(bool expectArena)
    {
        if (!IsBoss)
        {
            var cutouts = new List<K_Cutout>();
            CollectTagged("GenzoCutout", cutouts);
            Cutouts = [.. cutouts];
        }
        FindAttackArea(warn: expectArena);
        if (FindOnPitch("AoEFirewall")?.GetComponent<K_Firewall>() is { } wall) LinkFirewall(wall);
        else if (expectArena && Firewall is null) Log.Warning("The keeper found no fire wall on its pitch.");
    }

    /// <summary>The attack area of this match's pitch, looked for until it is found.</summary>
    void FindAttackArea(bool warn)
    {
        if (_hasArea) return;
        if (FindOnPitch("AoEArea")?.GetComponent<Collider>() is { } area)
        {
            AoEBounds = new AttackArea(area.BoundsCenter, area.BoundsExtents);
            _hasArea = true;
        }
        else if (warn) Log.Warning("The keeper found no attack area on its pitch.");
    }

    /// <summary>The area the strikes and mines land in; looked for once more when the pitch was not built yet.</summary>
    AttackArea Area
    {
        get
        {
            FindAttackArea(warn: true);
            return AoEBounds;
        }
    }

    void LinkFirewall(K_Firewall wall)
    {
        Firewall = wall;
        wall.GenzoAttacks = this;
    }

    // ---- the wait ----

    /// <summary>Starts the first wait; now and then the cutouts also pop up 10 s into the match.</summary>
    public void InitialStart()
    {
        StartCooldown();
        if (!IsBoss && _link.HasAuthority && GameRandom.Shared.Range(0, 10) == 9) Invoke(nameof(SendPopEvent), 10);
    }

    /// <summary>A fresh random wait before the next attack, where the rules run.</summary>
    public void StartCooldown()
    {
        if (!_link.HasAuthority) return;
        _cooldown = GameRandom.Shared.Range(MinCooldown, MaxCooldown);
        _animatedTimeScale = false;
        _loaded = true;
    }

    protected override void OnFrame()
    {
        if (!_link.HasAuthority) return;
        // The match is over at time-up: the keeper attacks no more.
        if (Match is { ResultDecided: true }) return;
        if (_cooldown > 0)
        {
            _cooldown -= World.Time.Delta;
            if (_cooldown <= 2 * TimeScaleAnimationDuration && !_animatedTimeScale)
            {
                _loaded = true;
                if (_link.IsServerRunning) { if (Match is { } match) AttackAnnouncements.GenzoMug(match); }
                else if (!IsBoss) ShowGenzoMug();
                _animatedTimeScale = true;
            }
        }
        else if (_loaded)
        {
            PickAndPerformAttack();
            _animatedTimeScale = false;
            _loaded = false;
        }
    }

    /// <summary>Draws an attack (the boss fight only uses the area attacks), starts it and starts the next wait.</summary>
    public void PickAndPerformAttack()
    {
        var random = GameRandom.Shared;
        var kind = (GenzoAttack)random.Range(0, AttackKinds);
        if (IsBoss)
        {
            for (int i = 0; i < MaxBossDraws && !IsBossAttack(kind); i++) kind = (GenzoAttack)random.Range(0, AttackKinds);
            if (!IsBossAttack(kind)) kind = GenzoAttack.AoELightning;
        }
        PerformAttack(kind);
        StartCooldown();
    }

    static bool IsBossAttack(GenzoAttack kind) => kind is GenzoAttack.AoELightning or GenzoAttack.AoEFirewall or GenzoAttack.Landmines;

    /// <summary>The warning overlay, when the scene has one.</summary>
    public void ShowGenzoMug()
    {
        if (!GenzoMugAnimation.Exists())
            GenzoMugAnimation = SceneObject.Find(GameContent.GenzoMugName)?.GetComponent<Animator>();
        if (GenzoMugAnimation.Exists()) GenzoMugAnimation.SetTrigger(SharedParameters.Show);
    }

    // ---- tag lookups on this match's pitch ----

    SceneObject? FindOnPitch(string tag)
    {
        var field = Match?.PlayingField;
        if (!field.Exists()) return SceneObject.FindWithTag(tag);
        // The boss brings its own attack area with it.
        return field.FindTagged(tag) ?? (IsBoss ? K_PlayingField.FindTagged(Transform, tag) : null);
    }

    /// <summary>The components of every object with the tag on this match's pitch (the whole scene without a pitch).</summary>
    void CollectTagged<T>(string tag, List<T> into) where T : class
    {
        into.Clear();
        var field = Match?.PlayingField;
        if (field.Exists()) CollectTagged(field.Transform, tag, into);
        else
            foreach (var o in SceneObject.FindAllWithTag(tag))
                if (o.GetComponent<T>() is { } c) into.Add(c);
    }

    static void CollectTagged<T>(Transform t, string tag, List<T> into) where T : class
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy && child.CompareTag(tag) && child.GetComponent<T>() is { } c) into.Add(c);
            CollectTagged(child.Transform, tag, into);
        }
    }

    /// <summary>Drops the entries whose objects went away.</summary>
    static void Prune<T>(List<T> list) where T : Component
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (!list[i].Exists()) list.RemoveAt(i);
    }

    /// <summary>The time in whole seconds, halves to even: the seed every peer of an attack draws from.</summary>
    internal int SeedNow() => Mathx.RoundToInt(_link.MatchTime);

    void CountStart(GenzoAttack kind) => _started[(int)kind]++;

    /// <summary>
    /// Whether an attack that every peer plays (a strike, the fire wall, a gun's ring, a mine) hits this copy of a
    /// player here: only on the device that owns the player. Offline that is every player; online each client hits
    /// its own, whose reaction and stamina then reach the other peers, and the server hits nobody.
    /// </summary>
    internal static bool TakesHitHere(K_PlayerController player) => player.TakesHitsHere;
}
