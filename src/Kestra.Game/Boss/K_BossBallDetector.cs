/*
 * Turns trigger contacts on one body part into boss fight events. BossShotStart arms the part and
 * BossBallDestroyed disarms it; the part that is hit sends BossBallDestroyed itself, so the other
 * parts let go of the same shot. OnTriggerEnter checks that flag before calling OnBall, which does
 * not check it again. Contact with a player needs no arming.
 */
using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Boss;

/// <summary>
/// One of the boss's body parts: a boss shot that reaches it hurts the part (charged) or chips the boss's health
/// (uncharged), and the ball explodes. A player running into it is punched.
/// </summary>
public sealed class K_BossBallDetector : Component
{
    MatchLink _link;

    protected override void OnStart() => _link.Take(this);

    public EBossBodyPart BodyPart;
    public bool PreventReporting;
    public bool _isActive;
    public K_BallRigidbody? _ball;


    K_GameManager.GameInstance? Match => _link.Match;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        var bus = Match?.EventManager;
        if (bus is null) { Log.Error("A boss body part has no match."); return; }
        bus.Listen(BallEvents.BossShotStart, _ => _isActive = true);
        bus.Listen(MatchEvents.BossBallDestroyed, () => _isActive = false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag("RigidbodyBall")) { if (_isActive) OnBall(obj.GetComponentInParent<K_BallRigidbody>()); return; }
        if (!obj.CompareTag("Player")) return;
        var player = obj.GetComponentInParent<K_PlayerController>();
        if (player is null || player.MidStagger) return;
        var toward = Transform.Position - player.Transform.Position;
        toward.Y = 0;
        // Turned on the level only, to face the part before the punch lands.
        if (toward.LengthSquared() > 1e-6f) player.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(toward));
        player.AttackHit(DamageType.Punch);
    }

    /// <summary>A boss shot reaches this part.</summary>
    public void OnBall(K_BallRigidbody? ball)
    {
        var match = Match;
        if (ball is null || match is null) return;
        _ball = ball;
        var bus = match.EventManager;
        // Silences only the report of the hit; the ball still explodes and its end is still
        // announced.
        if (!PreventReporting)
        {
            if (ball.Charged) bus.Send(BossEvents.BossDamaged, new BossPartHit(BodyPart));
            else
            {
                // An uncharged ball also raises the boss's attack count, when the ball knows a
                // boss that has K_GenzoAttacks.
                if (ball.GenzoBoss?.GetComponent<K_GenzoAttacks>() is { } scheduler) scheduler.number_Of_Attacks++;
                bus.Send(BossEvents.BossNoDamage, new BossPartHit(BodyPart));
            }
        }
        ball.Boom();
        ball.DisableAndAttach(null);
        _isActive = false;
        // Besides disarming the parts, this restarts K_BossBallSpawner's wait for the next ball,
        // unless phase 2 has stopped it.
        bus.Send(MatchEvents.BossBallDestroyed);
        bus.Send(BossEvents.BossBallCharge, new BallCharge(false));
    }
}
