using System.Numerics;
using Kestra.Engine;
using Kestra.Game.Ball;
using Kestra.Game.Boss;
using Kestra.Game.Content;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Client;

/// <summary>The boss fight as a person plays it: fetch, charge and shoot the ball, and keep out of harm's way.</summary>
internal sealed partial class AutoPlayer
{
    const float BomblingDodgeDistance = 6;
    const float BossHoldSeconds = 8;
    /// <summary>Where to wait: out of the giant's reach, and far enough in to see the balls come.</summary>
    static readonly Vector3 BossWaitSpot = new(0, 0, -12);
    const float PunchFleeDistance = 11;
    const float FireMargin = 1.2f, StrikeMargin = 1.5f;
    const float WaveJumpBand = 1.6f;
    const float FirewallWatchDistance = 14;

    Vector3 _threat;
    bool _threatened;
    Vector3? _punchSpot;
    readonly List<Vector3> _dangers = [];
    readonly List<float> _dangerRadii = [];

    /// <summary>
    /// Runs to the ball when it shows, holds it until it glows charged, flicks it at a part that is still whole, and
    /// on the way keeps clear of what it sees coming: a fist winding up at where it stood, a swinging arm, the ground
    /// wave (jumped), the eye lasers and their fires, the lightning circles, the fire wall (through a gap) and the
    /// bomblings.
    /// </summary>
    void PlayBoss(InputDevice device, K_GameManager.GameInstance match)
    {
        var me = match.Players[0];
        var ball = match.Ball;
        if (!me.Exists() || !ball.Exists() || !me.InputEnabled) { LiftStick(device); return; }
        if (_flickFrame >= 0) ContinueFlick(device);
        bool mine = me.HasBall;
        if (mine && !_hadBall) _heldSince = Now;
        _hadBall = mine;
        var at = me.PlayerPosition;
        var boss = _world.FindObjectOfType<K_GenzoBoss>();
        if (Now >= _nextGlance)
        {
            _nextGlance = Now + _random.Range(0.15f, 0.3f);
            _target = BossTarget(at, boss, ball, mine);
        }
        Steer(device, at, InsideLines(_target));
        if (ShouldJumpTheWave(me, at)) Tap(device, _jumpButton!.ScreenRect.Center);
        if (_flickFrame >= 0 || me.IsMidAction || !mine || _threatened) return;
        if (!ball.Charged && Now - _heldSince < BossHoldSeconds) return;
        if (boss is not null) StartFlick(device, PartAngle(boss), 3);
    }

    Vector3 BossTarget(Vector3 at, K_GenzoBoss? boss, K_BallRigidbody ball, bool mine)
    {
        _threatened = true;
        if (boss is not null && MoveEscape(at, boss) is { } away) return away;
        SeeDangers();
        if (Escape(at) is { } clear) return clear;
        if (FirewallGap(at) is { } gap) return gap;
        if (NearestBombling(at, out _threat)) return Away(at, _threat, 6);
        _threatened = false;
        if (!mine && ball.IsLoose) return ball.Transform.Position;
        // A player who stands still is an easy mark: keep on the move about the waiting spot.
        return BossWaitSpot + new Vector3(Sway(6), 0, Sway(3, 2.3f));
    }

    /// <summary>Side to side, turning every so often.</summary>
    float Sway(float reach, float every = 1.7f) => ((int)(Now / every) & 1) == 0 ? reach : -reach;

    /// <summary>Away from a point, and round it rather than straight into a wall.</summary>
    static Vector3 Away(Vector3 at, Vector3 from, float distance)
    {
        var away = Flat(at - from);
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : -Vector3.UnitZ;
        var round = new Vector3(away.Z, 0, -away.X);
        if (at.X + round.X * 4 is > 18 or < -18) round = -round;
        return at + away * distance + round * distance * 0.5f;
    }

    /// <summary>
    /// The boss's own moves, as they are seen winding up: a punch lands where the player stood when it began, so
    /// the player leaves that spot (away from the boss); a swing reaches for the player, so the player runs out of reach.
    /// </summary>
    Vector3? MoveEscape(Vector3 at, K_GenzoBoss boss)
    {
        var state = boss.BossAnimator?.GetCurrentState(0).Name ?? "";
        if (state.StartsWith("Punch", StringComparison.Ordinal))
        {
            // Where the fist is aimed once it has wound up; where the player stood until then.
            var aim = _world.FindObjectOfType<K_GenzoBossTargeting>();
            var spot = aim is { TargetLocked: true } ? aim.TargetPosition : _punchSpot ?? at;
            _punchSpot = spot;
            if (Flat(at - spot).Length() < PunchFleeDistance) return Away(at, spot + new Vector3(0, 0, 3), PunchFleeDistance);
            return null;
        }
        _punchSpot = null;
        if (state.StartsWith("Swing", StringComparison.Ordinal)) return new Vector3(at.X * 0.8f, 0, -20);
        return null;
    }

    /// <summary>The lightning circles about to strike, the eye lasers on their way down and the fires they leave.</summary>
    void SeeDangers()
    {
        _dangers.Clear();
        _dangerRadii.Clear();
        foreach (var bolt in _world.FindObjectsOfType<K_Thunderbolt>())
            if (!bolt.Thunderstruck) Danger(bolt.Transform.Position, bolt.Range + StrikeMargin);
        foreach (var laser in _world.FindObjectsOfType<K_EyeLaser>())
        {
            if (laser.Burning) Danger(laser.Transform.Position, GameContent.EyeLaserFireRadius + FireMargin);
            else if (!laser.Landed)
            {
                // Where it comes down: along its flight to the ground.
                var p = laser.Transform.Position;
                var f = laser.Transform.Forward;
                if (f.Y < -0.05f) Danger(p + f * (p.Y / -f.Y), GameContent.EyeLaserFireRadius + FireMargin + 1);
            }
        }
    }

    void Danger(Vector3 at, float radius)
    {
        _dangers.Add(at);
        _dangerRadii.Add(radius);
    }

    /// <summary>The nearest danger the player stands in, left the way that leads out of it.</summary>
    Vector3? Escape(Vector3 at)
    {
        int worst = -1;
        float depth = 0;
        for (int i = 0; i < _dangers.Count; i++)
        {
            float d = _dangerRadii[i] - Flat(at - _dangers[i]).Length();
            if (d > depth) { depth = d; worst = i; }
        }
        return worst < 0 ? null : Away(at, _dangers[worst], _dangerRadii[worst] + 2);
    }

    /// <summary>The fire wall coming across: line up with its nearest gap before it arrives.</summary>
    Vector3? FirewallGap(Vector3 at)
    {
        var wall = _world.FindObjectOfType<K_Firewall>();
        if (wall is null || !(wall.IsLoaded || wall.IsMoving)) return null;
        if (wall.IsMoving && MathF.Abs(wall.Transform.Position.X - at.X) > FirewallWatchDistance) return null;
        float best = float.MaxValue;
        Vector3? gap = null;
        foreach (var flame in wall.Flames)
        {
            if (!flame.Exists() || flame.IsPlaying) continue;
            float z = flame.Transform.Position.Z;
            if (MathF.Abs(z - at.Z) < best) { best = MathF.Abs(z - at.Z); gap = new Vector3(at.X + Sway(5), 0, z); }
        }
        return gap;
    }

    /// <summary>The ground wave's ring about to reach the player is jumped.</summary>
    bool ShouldJumpTheWave(K_PlayerController me, Vector3 at)
    {
        if (_tapDown || _jumpButton is null || me.IsMidAction || me.Stamina < K_Constants.STAMINA_FOR_JUMP) return false;
        foreach (var wave in _world.FindObjectsOfType<K_BossShockwave>())
        {
            if (!wave.Armed) continue;
            float gap = Flat(at - wave.Transform.Position).Length() - wave.Radius;
            if (gap > 0 && gap < WaveJumpBand) return true;
        }
        return false;
    }

    /// <summary>A flick angle at a part still whole: up for the head, left or right for an arm, down for the body.</summary>
    static float PartAngle(K_GenzoBoss boss)
    {
        if (!boss.HeadDestroyed) return 90;
        if (!boss.LeftArmDestroyed) return 10;
        if (!boss.RightArmDestroyed) return 180;
        return 270;
    }

    bool NearestBombling(Vector3 at, out Vector3 where)
    {
        where = default;
        float best = BomblingDodgeDistance;
        bool found = false;
        foreach (var b in _world.FindAllWithTag("Bombling"))
        {
            float d = Flat(b.Transform.Position - at).Length();
            if (d >= best) continue;
            best = d;
            where = b.Transform.Position;
            found = true;
        }
        return found;
    }
}
