using System.Collections;
using Kestra.Game.GameServices;
using Kestra.Game.Managers;
using Kestra.Game.Managers.Roles;
using Kestra.Game.Network;
using Kestra.Game.Player;

namespace Kestra.Game.Genzo.Attacks;

public partial class K_GenzoAttacks
{
    // ---- senders: the server announces, the offline game plays at once ----

    /// <summary>Starts a drawn attack. False when the pitch has nothing to start it with.</summary>
    public bool PerformAttack(GenzoAttack kind)
    {
        var match = Match;
        bool server = _link.IsServerRunning;
        if (server && match is null) return false;
        var random = GameRandom.Shared;
        switch (kind)
        {
            case GenzoAttack.AoELightning:
            {
                int seed = SeedNow();
                if (server)
                {
                    AttackAnnouncements.LightningBolts(match!, seed);
                    // The server strikes the same points unseen, so that its cutouts fall with the players'.
                    StrikeSeries(new GameRandom(seed), restartWait: false);
                }
                else StartLightningStrikes(seed);
                break;
            }
            case GenzoAttack.AoEFirewall:
            {
                bool isLeft = random.Range(0, 2) == 1;
                int seed = SeedNow();
                if (server)
                {
                    AttackAnnouncements.FireWall(match!, isLeft, seed);
                    Sweep(isLeft, new GameRandom(seed), restartWait: false);
                }
                else StartFirewall(isLeft, seed);
                break;
            }
            case GenzoAttack.Cutouts:
                SendPopEvent();
                return true;
            case GenzoAttack.Shockwave:
            {
                int gun = random.Range(0, 2);
                int target = GetPlayerTarget();
                if (server)
                {
                    AttackAnnouncements.Shockwave(match!, target, gun);
                    FireGun(target, gun, restartWait: false);
                }
                else ShootShockwave(target, gun);
                break;
            }
            case GenzoAttack.Landmines:
                if (server) AttackAnnouncements.Landmines(match!, SeedNow());
                break;
            case GenzoAttack.Rocket:
                if (!ActivateRocket()) return false;
                break;
            default:
                return false;
        }
        CountStart(kind);
        return true;
    }

    /// <summary>The cutouts attack: the server pops its own and tells both players; offline they pop here.</summary>
    public void SendPopEvent()
    {
        if (!_link.HasAuthority) return;
        CountStart(GenzoAttack.Cutouts);
        if (_link.IsServerRunning && Match is { } match) AttackAnnouncements.PopCutouts(match);
        else PopCutouts();
    }

    /// <summary>
    /// Launches a rocket of the pitch, however many it has: a drawn one, or the next idle one when that flies already;
    /// at a drawn player of this match. False when the pitch has no rocket or the match no player.
    /// </summary>
    public bool ActivateRocket()
    {
        var rockets = Rockets;
        if (rockets.Count == 0)
        {
            Log.Warning("The keeper has no rocket to launch on this pitch.");
            return false;
        }
        var random = GameRandom.Shared;
        int i = random.Range(0, rockets.Count);
        var rocket = rockets[i];
        if (rocket.IsActive)
        {
            rocket = rockets[(i + 1) % rockets.Count];
            for (int k = 1; k < rockets.Count; k++)
                if (!rockets[(i + k) % rockets.Count].IsActive) { rocket = rockets[(i + k) % rockets.Count]; break; }
        }
        var match = Match;
        if (match is null) return false;
        int target = random.Range(0, match.Players.Length);
        if (match.Players[target] is not { } player || !player.Exists())
        {
            Log.Warning("The keeper's rocket found no player to fly at.");
            return false;
        }
        rocket.Target = player.Transform;
        rocket.IsActive = true;
        if (_link.IsServerRunning) AttackAnnouncements.Rocket(match, target, rocket.RocketID);
        return true;
    }

    /// <summary>
    /// Whom the gun aims at: offline the human player; online by the hate meter (up to 66 player 0, from 133
    /// player 1, either in between).
    /// </summary>
    public int GetPlayerTarget()
    {
        var match = Match;
        if (_link.Network.OfflineMode || match is null) return _link.MatchOrLocal.Players[0]?.PlayerID ?? 0;
        float hate = _genzo?.GenzoValue ?? match.Genzo?.GenzoValue ?? 100;
        int slot = TargetSlotByHate(hate, GameRandom.Shared);
        return match.Players[slot]?.PlayerID ?? slot;
    }

    /// <summary>The player slot the hate meter points at: 0 up to 66, 1 from 133, a coin toss in between.</summary>
    public static int TargetSlotByHate(float hate, GameRandom random) => hate <= 66 ? 0 : hate >= 133 ? 1 : random.Range(0, 2);

    // ---- receivers: the offline game and the clients ----

    /// <summary>Every cutout rises; then a fresh wait where the rules run.</summary>
    public void PopCutouts()
    {
        // Online the boards arrive from the server; they may have come after the keeper looked.
        if (Cutouts.Length == 0 && !IsBoss) CollectArena(expectArena: false);
        foreach (var c in Cutouts)
            if (c.Exists()) c.PopUp();
        StartCooldown();
    }

    /// <summary>
    /// A strike series from a shared seed. Every point is drawn here, straight after seeding, so whatever else draws
    /// from the generator during the series cannot move a strike.
    /// </summary>
    public void StartLightningStrikes(int seed)
    {
        var random = GameRandom.Shared;
        random.InitState(seed);
        StrikeSeries(random, restartWait: true);
    }

    /// <summary>Draws a whole series from a seeded generator, then strikes it point by point.</summary>
    void StrikeSeries(GameRandom seeded, bool restartWait)
    {
        // A series of its own: an earlier one may still be striking. A series over gives its run and points to the next.
        var run = StrikeRuns.Take();
        var points = _lightningPositions = run.Points(Math.Max(0, LightningWaves));
        var area = Area;
        for (int k = 0; k < points.Length; k++)
            points[k] = area.SpreadPoint(seeded, 0, points.AsSpan(0, k), LightningSpacing);
        run.Restart(restartWait);
        StrikeRuns.Start(this);
    }

    /// <summary>The points of the last strike series, in strike order.</summary>
    public ReadOnlySpan<Vector3> LightningPositions => _lightningPositions;

    ReusedRuns<StrikeRun>? _strikeRuns;
    ReusedRuns<StrikeRun> StrikeRuns => _strikeRuns ??= new(() => new StrikeRun(this));

    /// <summary>
    /// A strike series as a reusable routine: the thunder and the camera's look, a strike at each point with
    /// <see cref="LightningWaveInterval"/> between, then the camera back and, where asked, the next attack's wait.
    /// </summary>
    sealed class StrikeRun(K_GenzoAttacks attacks) : IEnumerator
    {
        Vector3[] _points = [];
        bool _restartWait;
        int _next = -1;
        Transform? _parent;

        public object? Current { get; private set; }

        public Vector3[] Points(int count)
        {
            if (_points.Length != count) _points = new Vector3[count];
            return _points;
        }

        public StrikeRun Restart(bool restartWait)
        {
            _restartWait = restartWait;
            _next = -1;
            _parent = null;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            Current = null;
            if (_next == int.MaxValue) return false;
            if (_next < 0)
            {
                attacks._link.Game.PlaySound(attacks.ThunderStartSound, attacks.Transform.Position, 1);
                attacks.CameraLook?.SwitchToLightning(2);
                _parent = attacks.Match?.PlayingField is { } pitch && pitch.Exists() ? pitch.Transform : null;
                _next = 0;
            }
            if (_next < _points.Length)
            {
                if (attacks.LightningTemplate is not null) TemplatePool.Take(attacks.LightningTemplate, _points[_next], Turn, _parent);
                _next++;
                Current = Wait.Seconds(attacks.LightningWaveInterval);
                return true;
            }
            _next = int.MaxValue;
            attacks.CameraLook?.SwitchToDefault(2);
            if (_restartWait) attacks.StartCooldown();
            return false;
        }

        public void Reset() => _next = -1;

        static readonly Quaternion Turn = Rotations.Euler(90, 0, 0);
    }

    /// <summary>The fire wall from a shared seed (its holes), from the left or the right.</summary>
    public void StartFirewall(bool isLeft, int seed)
    {
        var random = GameRandom.Shared;
        random.InitState(seed);
        Sweep(isLeft, random, restartWait: true);
    }

    void Sweep(bool isLeft, GameRandom seeded, bool restartWait)
    {
        if (!Firewall.Exists())
        {
            if (FindOnPitch("AoEFirewall")?.GetComponent<K_Firewall>() is { } wall) LinkFirewall(wall);
            else
            {
                Log.Error("The keeper has no fire wall to start on this pitch.");
                return;
            }
        }
        Firewall!.StartFirewall(isLeft, seeded, restartWait);
    }

    /// <summary>A gun fires at a player: the gun with that id unless it is busy, else the first gun.</summary>
    public void ShootShockwave(int id, int gunID) => FireGun(id, gunID, restartWait: true);

    void FireGun(int id, int gunID, bool restartWait)
    {
        var guns = Guns;
        K_GenzoCanon? gun = null;
        // By index: a foreach over the read-only list would box its enumerator at every shot.
        for (int i = 0; i < guns.Count; i++)
            if (guns[i] is { } g && g.CanonID == gunID && !g.IsShooting) { gun = g; break; }
        if (gun is null && guns.Count > 0) gun = guns[0];
        var players = (Match ?? _link.MatchOrLocal).Players;
        var target = (uint)id < (uint)players.Length ? players[id] : null;
        if (gun is null) Log.Warning("The keeper has no gun to fire on this pitch.");
        else if (target is null || !target.Exists()) Log.Warning($"The keeper's gun has no player {id} to aim at.");
        else gun.StartShootSequence(target.Transform);
        if (restartWait) StartCooldown();
    }

    /// <summary>The landmine attack: every peer seeds its generator alike, and nothing is placed.</summary>
    public void PlantLandmines(int seed) => GameRandom.Shared.InitState(seed);

    /// <summary>
    /// Places <see cref="LandmineCount"/> mines spread over the attack area from a seed, all drawn straight after
    /// seeding, then starts the next wait. Not used by the landmine attack, which places nothing.
    /// </summary>
    public void LandMines(int seed)
    {
        var random = GameRandom.Shared;
        random.InitState(seed);
        int n = Math.Max(0, LandmineCount);
        _landminePositions = new Vector3[n];
        var turns = new float[n];
        var area = Area;
        for (int i = 0; i < n; i++)
        {
            _landminePositions[i] = area.SpreadPoint(random, 0, _landminePositions.AsSpan(0, i), LandmineSpacing);
            turns[i] = random.Range(0f, 360f);
        }
        var parent = Match?.PlayingField is { } pitch && pitch.Exists() ? pitch.Transform : null;
        if (LandmineTemplate is not null)
            for (int i = 0; i < n; i++) Instantiate(LandmineTemplate, _landminePositions[i], Rotations.Euler(0, turns[i], 0), parent);
        StartCooldown();
    }

    /// <summary>The points of the last mine placement.</summary>
    public ReadOnlySpan<Vector3> LandminePositions => _landminePositions;

    /// <summary>The rocket with that id flies at the player.</summary>
    public void ActivateRocketByID(int rocketID, K_PlayerController? targetPlayer)
    {
        var rockets = Rockets;
        for (int i = 0; i < rockets.Count; i++)
        {
            var r = rockets[i];
            if (r.RocketID != rocketID) continue;
            r.Target = targetPlayer.Exists() ? targetPlayer!.Transform : null;
            r.IsActive = true;
            return;
        }
    }

    /// <summary>The rocket with that id blows up; the local player is told when it took its rival down.</summary>
    public void ExplodeRocketByID(int rocketID, int playerID)
    {
        var rockets = Rockets;
        for (int i = 0; i < rockets.Count; i++)
        {
            var r = rockets[i];
            if (r.RocketID != rocketID) continue;
            int local = _link.Network.PlayerIndex;
            var target = r.Target;
            var players = _link.MatchOrLocal.Players;
            bool aimedAtLocal = target is not null && (uint)local < (uint)players.Length && players[local] is { } me && me.Exists() && me.Transform == target;
            if (aimedAtLocal && playerID == 1 - local && Grid.SaveStateManager.IsSignedIn) GoogleAchievements.Report(GoogleAchievements.BETTER_THAN_EXPECTED);
            r.Boom();
            return;
        }
    }
}
