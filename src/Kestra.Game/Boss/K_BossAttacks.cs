using Kestra.Game.Content.Animators;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Managers;

namespace Kestra.Game.Boss;

/// <summary>
/// The boss's own moves in phase 1: at a player within reach a swing or a punch with either hand, at one farther
/// away a burst of eye lasers or a punch; a punch ends in a ground wave at the fist. One move at a time, the next
/// 2 s after the last one ended. Phase 2 stops them; they resume 10 s after phase 1 returns.
/// </summary>
public sealed class K_BossAttacks : Component
{
    MatchLink _link;

    protected override void OnStart() => _link.Take(this);

    public const float NextAttackDelay = 2, FirstAttackAfterFilm = 6, FirstAttackAfterSkip = 10, ResumeAfterPhase2 = 10;

    public float MeleeThreshold = 50;
    public K_EyeShooter? EyeShooter;
    public Animator? BossAnimator;
    public K_GenzoBossTargeting? BossTargeting;
    public Transform? LeftWrist, RightWrist;
    public Template? ShockwaveTemplate;
    public float _delay;
    public bool _isLeft;
    public bool _bossIntroComplete;
    public bool _isActive = true;
    public K_BossShockwave? _shockwave;

    K_GenzoBoss? _boss;

    K_GameManager.GameInstance? Match => _link.Match;

    /// <summary>The ground wave, once a punch has made it.</summary>
    public K_BossShockwave? Shockwave => _shockwave;

    // Listening from creation: the film keeps the boss hidden, and this with it, until its entrance.
    protected override void OnCreate()
    {
        _link.TakeRole(this);
        if (!_link.IsOfflineBossFight) { Destroy(this); return; }
        BossTargeting ??= GetComponent<K_GenzoBossTargeting>();
        BossAnimator ??= GetComponent<Animator>();
        _boss = GetComponentInParent<K_GenzoBoss>();
        var bus = Match?.EventManager;
        if (bus is null) { Log.Error("The boss's attacks have no match."); return; }
        bus.Listen(KeeperEvents.BossIntroComplete, intro =>
        {
            _bossIntroComplete = true;
            _delay = intro.BossOnStage ? FirstAttackAfterFilm : FirstAttackAfterSkip;
        });
        bus.Listen(MatchEvents.BossAttackFinished, MoveEnded);
        bus.Listen(MatchEvents.Phase1, () => { _isActive = true; _delay = ResumeAfterPhase2; });
        bus.Listen(MatchEvents.Phase2, OnPhase2);
    }

    protected override void OnFrame()
    {
        if (!_isActive) return;
        // A beaten boss fights no more.
        if (_boss is { Defeated: true }) return;
        if (_delay > 0)
        {
            _delay -= Time.Delta;
            if (_delay <= 0) ChooseNextAttack();
        }
        if (BossAnimator is null || BossTargeting is null) return;
        float weight = BossAnimator.GetFloat(BossAnimators.IKCurve);
        if (_isLeft) BossTargeting.LeftHandWeight = weight;
        else BossTargeting.RightHandWeight = weight;
    }

    void MoveEnded()
    {
        if (_isActive) _delay = NextAttackDelay;
    }

    /// <summary>
    /// The boss is knocked down: its moves stop. A punch cut short never reaches its end, so its hold on the target
    /// and its reach are let go here.
    /// </summary>
    void OnPhase2()
    {
        _isActive = false;
        ReleaseTarget();
    }

    void ReleaseTarget()
    {
        if (BossTargeting is null) return;
        BossTargeting.UnlockTarget();
        BossTargeting.LeftHandWeight = BossTargeting.RightHandWeight = 0;
    }

    /// <summary>Picks the next move by how far the target is.</summary>
    public void ChooseNextAttack()
    {
        // A burst still under way reports its own end, which schedules the next move.
        if (EyeShooter is { IsLoaded: true }) return;
        var random = GameRandom.Shared;
        var target = BossTargeting?.TargetPosition ?? Vector3.Zero;
        float d = Vector3.Distance(Transform.Position, target);
        if (d > MeleeThreshold)
        {
            var move = (EBossRangedAttack)random.Range(0, 2);
            if (move == EBossRangedAttack.Punch) Trigger(_isLeft ? BossAnimators.PunchLeft : BossAnimators.PunchRight);
            else if (EyeShooter is null) { Log.Error("The boss has no eyes to shoot with."); _delay = NextAttackDelay; }
            else EyeShooter.Load();
        }
        else
        {
            var move = (EBossMeleeAttack)random.Range(0, 2);
            _isLeft = random.Value < 0.5f;
            if (move == EBossMeleeAttack.Swing) Trigger(_isLeft ? BossAnimators.SwingLeft : BossAnimators.SwingRight);
            else Trigger(_isLeft ? BossAnimators.PunchLeft : BossAnimators.PunchRight);
        }
    }

    void Trigger(AnimatorTrigger move)
    {
        if (BossAnimator is null) { Log.Error("The boss has no animator to move with."); return; }
        BossAnimator.SetTrigger(move);
    }

    // ---- animation events ----

    /// <summary>The boss is back at rest: whatever move it made is over, finished or cut short by a flinch.</summary>
    public void GenzoOnIdle()
    {
        ReleaseTarget();
        if (_bossIntroComplete && _isActive && _delay <= 0) _delay = NextAttackDelay;
    }

    public void AnimationComplete() => MoveEnded();

    public void OnPunchStart() => BossTargeting?.LockTarget();

    public void OnPunchImpact()
    {
        var wrist = _isLeft ? LeftWrist : RightWrist;
        if (wrist is null) { Log.Error("The boss's punch has no wrist to land with."); return; }
        var at = wrist.Position;
        if (!_shockwave.Exists())
        {
            if (ShockwaveTemplate is null) { Log.Error("The boss's punch has no ground wave."); return; }
            _shockwave = Instantiate(ShockwaveTemplate, at, Rotations.Euler(90, 0, 0)).GetComponent<K_BossShockwave>();
            if (_shockwave is null) { Log.Error("The boss's ground wave template has no wave."); return; }
        }
        _shockwave!.StartShockwave(at.X, at.Z);
    }

    public void OnPunchEnd()
    {
        ReleaseTarget();
        Match?.EventManager.Send(MatchEvents.BossAttackFinished);
    }

    public void OnSwingStart() { }

    public void OnSwingFinished() => Match?.EventManager.Send(MatchEvents.BossAttackFinished);
}
