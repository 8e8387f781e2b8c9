using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Boss;

/// <summary>
/// The boss's eye lasers: once loaded it fires a pair of lasers, one from each eye, every <see cref="ShotInterval"/>
/// at the boss's target until the burst is spent, then reports the move finished. Phase 2 cuts a burst short.
/// </summary>
public sealed class K_EyeShooter : Component
{
    MatchLink _link;

    protected override void OnStart() => _link.Take(this);

    public int AmountOfShotsPerAttack = 4;
    public float ShotInterval = 0.6f;
    public Template? EyeLaserTemplate;
    public SceneObject? LeftEye, RightEye;
    public K_GenzoBossTargeting? BossTargeting;
    public int _shotsLoaded;
    public float _timer;


    K_GameManager.GameInstance? Match => _link.Match;

    /// <summary>A burst is under way.</summary>
    public bool IsLoaded => _shotsLoaded > 0;

    // Listening from creation: the film keeps the boss hidden, and this with it, until its entrance.
    protected override void OnCreate()
    {
        _link.TakeRole(this);
        BossTargeting ??= GetComponent<K_GenzoBossTargeting>();
        Match?.EventManager.Listen(MatchEvents.Phase2, () => _shotsLoaded = 0);
    }

    /// <summary>Readies a burst; the first pair leaves one interval later.</summary>
    public void Load()
    {
        _shotsLoaded = AmountOfShotsPerAttack;
        _timer = 0;
    }

    protected override void OnFrame()
    {
        if (_shotsLoaded <= 0) return;
        _timer += Time.Delta;
        if (_timer < ShotInterval) return;
        _timer = 0;
        Shoot(LeftEye);
        Shoot(RightEye);
        if (--_shotsLoaded == 0) Match?.EventManager.Send(MatchEvents.BossAttackFinished);
    }

    void Shoot(SceneObject? eye)
    {
        if (eye is null) return;
        if (EyeLaserTemplate is null) { Log.Error("The boss's eyes have no laser to shoot."); return; }
        var from = eye.Transform.Position;
        var to = (BossTargeting?.TargetPosition ?? from) - from;
        var facing = to.LengthSquared() > 1e-6f ? Rotations.LookRotation(Vector3.Normalize(to)) : Quaternion.Identity;
        Instantiate(EyeLaserTemplate, from, facing);
    }
}
