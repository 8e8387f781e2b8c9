using System.Collections;
using Kestra.Game.Managers;

namespace Kestra.Game.Ball;

/// <summary>
/// The mesh a player sees while the ball is loose. It follows the local ball smoothly; online it blends from the
/// local flight to the server's position as the local-tracking weight falls.
/// </summary>
public partial class K_BallClientMesh : Component
{
    MatchLink _link;

    protected override void OnStart() => _link.Take(this);

    public float InterpolationStiffness = 5;
    public float LocalTrackingTime = 0.2f;
    public ParticleSystem? Trail;
    public bool IsActive;

    /// <summary>1 follows the local ball, 0 the server position.</summary>
    float _serverLocalWeight = 1;
    float _weightTime;
    Renderer? _renderer;

    public float ServerLocalWeight => _serverLocalWeight;

    protected override void OnCreate()

    {

        _link.TakeRole(this);

        _renderer = GetComponent<Renderer>();

    }

    protected override void OnFrame()
    {
        // Hidden, it sleeps until it is shown again.
        if (!IsActive) { Sleep(); return; }
        if (_link.MatchOrLocal.Ball is not { } ball || !ball.Exists()) return;
        var target = ball.Transform.Position;
        BlendWithServer(ball, ref target);
        float k = Time.Delta * InterpolationStiffness;
        var t = Transform;
        t.Position += (target - t.Position) * Mathx.Clamp01(k);
        t.Rotation = Rotations.Slerp(t.Rotation, ball.Transform.Rotation, k);
    }

    public void Enable(Vector3 startPosition, float timeToAdjustWeight, bool startWithLocal)
    {
        Transform.Position = startPosition;
        IsActive = true;
        Wake();
        SetTrackingMark(true);
        if (_renderer is not null) _renderer.Enabled = true;
        Trail?.Play();
        if (!startWithLocal) return;
        _weightTime = timeToAdjustWeight;
        StartRoutine(nameof(LocalTracking));
    }

    public void Disable()
    {
        Trail?.Stop();
        IsActive = false;
        SetTrackingMark(false);
        if (_renderer is not null) _renderer.Enabled = false;
    }

    public void ResetWeight(float timeToAdjustWeight)
    {
        StopRoutine(nameof(LocalTracking));
        _weightTime = timeToAdjustWeight;
        StartRoutine(nameof(LocalTracking));
    }

    /// <summary>Follows the local ball for <see cref="LocalTrackingTime"/>, then hands over to the server over the rest.</summary>
    IEnumerator LocalTracking()
    {
        float total = _weightTime;
        _serverLocalWeight = 1;
        yield return Wait.Seconds(LocalTrackingTime);
        float blend = MathF.Max(total - LocalTrackingTime, 0);
        for (float e = 0; e < blend; e += Time.Delta)
        {
            _serverLocalWeight = 1 - Mathx.Clamp01(e / blend);
            yield return null;
        }
        _serverLocalWeight = 0;
    }

    /// <summary>Online: target = server + (local − server) × weight. Offline the local ball is all there is.</summary>
    partial void BlendWithServer(K_BallRigidbody ball, ref Vector3 target);

    /// <summary>The ground mark under the ball, shown with the mesh.</summary>
    partial void SetTrackingMark(bool enabled);
}
