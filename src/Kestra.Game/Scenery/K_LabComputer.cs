/*
 * Scales the computer's height by a looping curve and plays a random particle system at slightly
 * varied intervals, on two independent timers.
 */
namespace Kestra.Game.Scenery;

/// <summary>A lab computer that squashes to a beat and throws sparks now and then.</summary>
[PresentationOnly]
public sealed class K_LabComputer : Component
{
    public Curve? SquashCurve;
    public float SquashInterval = 1;
    public float ParticleInterval = 1;
    public ParticleSystem[] Particles = [];

    float _height;
    float _squashTimer, _particleTimer;

    protected override void OnCreate() => _height = Transform.LocalScale.Y;

    protected override void OnStart()
    {
        // Random starting points keep computers with the same settings from squashing and sparking
        // in step.
        _squashTimer = SceneryRandom.Current.Range(0f, SquashInterval);
        _particleTimer = SceneryRandom.Current.Range(0f, ParticleInterval);
    }

    protected override void OnFrame()
    {
        var s = Transform.LocalScale;
        // The curve multiplies the height saved at creation, not the current one, so squashes do
        // not compound. An interval of 0 reads the curve at 0 instead of dividing by zero.
        float squash = SquashCurve?.Evaluate(SquashInterval > 0 ? _squashTimer / SquashInterval : 0) ?? 1;
        Transform.LocalScale = new Vector3(s.X, _height * squash, s.Z);
        _squashTimer += Time.Delta;
        if (_squashTimer > SquashInterval) _squashTimer = 0;
        if (Particles.Length == 0) return;
        if (_particleTimer > 0) { _particleTimer -= Time.Delta; return; }
        Particles[SceneryRandom.Current.Range(0, Particles.Length)].Play();
        // A ParticleInterval of 1 waits about 0.9 to 1.1 seconds.
        _particleTimer = SceneryRandom.Current.Range(0.9f, 1.1f) * ParticleInterval;
    }
}
