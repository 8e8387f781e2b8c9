using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.PowerUps;

/// <summary>One spiked sphere of the ring: it swings along its curve and hurts the player who does not carry it.</summary>
public sealed class K_PowerUpDeathSphere : Component
{
    public float Offset;
    public Curve? MovementCurve;
    public float CurveInterval = 1;
    public Vector3 Direction;

    Vector3 _restingLocalPosition;
    float _t;
    K_PowerUpDeathSphereContainer? _container;
    // The frame it went to sleep after, while its ring rests; -1 awake.
    long _sleptAfter = -1;

    protected override void OnCreate()
    {
        _restingLocalPosition = Transform.LocalPosition;
        _t = Offset;
        _container = GetComponentInParent<K_PowerUpDeathSphereContainer>();
    }

    protected override void OnFrame()
    {
        float interval = CurveInterval > 0 ? CurveInterval : 1;
        CatchUp(interval);
        float k = MovementCurve?.Evaluate(Mathx.Clamp01(_t / interval)) ?? 0;
        Transform.LocalPosition = _restingLocalPosition + Direction * k;
        _t += World.Time.Delta;
        if (_t > interval) _t = 0;
        // A resting ring below the pitch touches nothing that counts: its spheres sleep, and keep their beat by
        // catching up on the frames they slept through, so a picked-up ring swings exactly as it would have.
        if (_container is { Picker: null })
        {
            _sleptAfter = World.Time.Frame;
            SleepFrames(WorldTime.DeltaLogFrames - 1);
        }
    }

    void CatchUp(float interval)
    {
        if (_sleptAfter < 0) return;
        var time = World.Time;
        for (long f = _sleptAfter + 1; f < time.Frame; f++)
        {
            _t += time.FrameDeltaOf(f);
            if (_t > interval) _t = 0;
        }
        _sleptAfter = -1;
    }

    // Switched off, it misses frames as it always did, without catching up on them.
    protected override void OnDisabled() => _sleptAfter = -1;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info($"Spike Trigger Enter {other.Name}");
        if (other.CompareTag("Player"))
        {
            // A resting ring sits below the pitch's ground.
            if (Transform.Position.Y < 0) return;
            if (other.GetComponentInParent<K_PlayerController>() is { HasSpikes: false } player) player.AttackHit(DamageType.DeathSphere);
        }
        else if (other.CompareTag("GenzoCutout"))
            other.GetComponentInParent<ICutout>()?.HandleHit();
    }
}
