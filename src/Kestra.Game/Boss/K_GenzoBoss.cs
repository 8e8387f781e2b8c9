/*
 * Turns hits reported on the match's event bus into the boss's state. A damaging hit marks a part,
 * takes at most one health step, and then either ends the fight or sends Phase2 and, outside Hard,
 * schedules the boss's return. An undamaging hit touches only the animator and the health slider,
 * which OnFrame polls as the second way to lose. Both ways end in Beat, and the _defeated flag it
 * sets makes later hits do nothing.
 */
using System.Collections;
using Kestra.Game.Ball;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Boss;

/// <summary>
/// The giant keeper of the boss fight: its four body parts, what a charged or uncharged hit does to it, and the
/// win, once, when all four parts are gone or its health runs out.
/// </summary>
public sealed class K_GenzoBoss : Component
{
    MatchLink _link;

    /// <summary>Seconds after a damaging hit before the boss comes back (not on Hard).</summary>
    public const float ReappearDelay = 10;
    public const float HardSpeed = 1.2f;

    public Animator? BossAnimator;
    public Animator? EyeAnimator;
    public K_BossTextureManager? TextureManager;
    public ParticleSystem? HitParticleSystem;
    public Transform? HeadTransform, LeftHandTransform, RightHandTransform, BodyTransform;
    public bool HeadDestroyed, LeftArmDestroyed, RightArmDestroyed, BodyDestroyed;

    bool _defeated;

    K_GameManager.GameInstance? Match => _link.Match;

    public bool Defeated => _defeated;

    public int PartsDestroyed => (HeadDestroyed ? 1 : 0) + (LeftArmDestroyed ? 1 : 0) + (RightArmDestroyed ? 1 : 0) + (BodyDestroyed ? 1 : 0);

    public bool AllPartsDestroyed => PartsDestroyed == 4;

    /// <summary>The aim point of a body part.</summary>
    public Transform? PartTransform(EBossBodyPart part) => part switch
    {
        EBossBodyPart.Head => HeadTransform,
        EBossBodyPart.LeftArm => LeftHandTransform,
        EBossBodyPart.RightArm => RightHandTransform,
        _ => BodyTransform,
    };

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        // The fight is never played on Easy.
        if (_link.Game.OfflineDifficulty == AIDifficulty.Easy) _link.Game.OfflineDifficulty = AIDifficulty.Normal;
    }

    protected override void OnStart()
    {
        _link.Take(this);
        var match = Match;
        if (match is null) { Log.Error("The boss has no match to fight in."); return; }
        var bus = match.EventManager;
        bus.Send(BossEvents.BossSpawn, new Spawned<K_GenzoBoss>(this));
        bus.Listen(BossEvents.BossDamaged, OnBossDamaged);
        bus.Listen(BossEvents.BossNoDamage, OnBossNoDamage);
        bus.Listen(MatchEvents.Phase1, OnPhase1);
        // The ball may spawn before or after the boss, so an existing one is linked at once and
        // otherwise the link waits for the spawn event.
        if (match.Ball is { } ball && ball.Exists()) ball.GenzoBoss = this;
        else bus.Listen(BallEvents.RigidbodyBallSpawn, spawned => { if (spawned.Instance is { } b) b.GenzoBoss = this; });
        if (_link.Game.OfflineDifficulty == AIDifficulty.Hard && BossAnimator is not null) BossAnimator.Speed = HardSpeed;
    }

    void MarkDestroyed(EBossBodyPart part)
    {
        switch (part)
        {
            case EBossBodyPart.Head: HeadDestroyed = true; break;
            case EBossBodyPart.LeftArm: LeftArmDestroyed = true; break;
            case EBossBodyPart.RightArm: RightArmDestroyed = true; break;
            default: BodyDestroyed = true; break;
        }
    }

    void OnBossDamaged(BossPartHit hit)
    {
        if (_defeated) return;
        int raw = (int)hit.Part;
        // Without this check a stray value such as 7 would reach the default case of MarkDestroyed
        // and count as a destroyed body.
        if (raw is < 0 or > 3) { Log.Error($"A hit on the boss names no body part ({raw})."); return; }
        MarkDestroyed(hit.Part);
        // At most one health step a hit, the first part whose step is still open.
        if (Hp_Boss.ins is { } hp)
        {
            // The flags accumulate over the fight, so the chain looks at every part destroyed so
            // far, not just the one hit. With the head gone and its step done, a hit on the left
            // arm falls through to the left hand's step.
            if (HeadDestroyed && !hp.head_Done) hp.Head_Damage();
            else if (LeftArmDestroyed && !hp.hand_left_Done) hp.Left_hand_Damage();
            else if (RightArmDestroyed && !hp.hand_Right_Done) hp.Right_hand_Damage();
            else if (BodyDestroyed && !hp.Body_Done) hp.Body_Damage();
        }
        // The fourth part ends the fight here, before the damage animation, Phase2 and the timed
        // return; with three gone the boss fights on.
        if (AllPartsDestroyed) { Beat(); return; }
        HitParticleSystem?.Play();
        BossAnimator?.SetTrigger(BossAnimators.Damage);
        Match?.EventManager.Send(MatchEvents.Phase2);
        // On Hard no timer starts, so the boss comes back only when Phase1 is sent.
        if (_link.Game.OfflineDifficulty != AIDifficulty.Hard) StartRoutine(DelayedReappear());
    }

    IEnumerator DelayedReappear()
    {
        yield return Wait.Seconds(ReappearDelay);
        Reappear();
    }

    /// <summary>
    /// The textures are refreshed here rather than at the hit, so new damage shows when the boss
    /// returns.
    /// </summary>
    void Reappear()
    {
        BossAnimator?.SetTrigger(BossAnimators.Reappear);
        TextureManager?.UpdateTextures();
    }

    void OnBossNoDamage(BossPartHit _)
    {
        if (_defeated) return;
        BossAnimator?.SetTrigger(BossAnimators.NoDamage);
        Hp_Boss.ins?.Slider_Damage();
    }

    void OnPhase1() => Reappear();

    protected override void OnFrame()
    {
        if (_defeated || Hp_Boss.ins is not { } hp || !hp.Check_Slider()) return;
        // Setting all four flags makes PartsDestroyed read 4 however the fight was won.
        HeadDestroyed = LeftArmDestroyed = RightArmDestroyed = BodyDestroyed = true;
        Beat();
    }

    void Beat()
    {
        if (_defeated) return;
        // Set before the event goes out, so listeners already see Defeated as true and a second
        // call cannot unlock or announce the win again.
        _defeated = true;
        Grid.SaveStateManager.UnlockCampaignEnemies();
        Match?.EventManager.Send(MatchEvents.BossDefeated);
    }
}
