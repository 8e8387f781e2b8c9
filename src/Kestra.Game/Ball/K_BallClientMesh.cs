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

        // A shot's tracking may overlap the last two: three bodies made now, none in the match.
        (_tracking ??= new(() => new LocalTracking(this))).Reserve(3);

    }

    protected override void OnFrame()
    {
        // Hidden, it sleeps until it is shown again.
        if (!IsActive) { Sleep(); return; }
        if (_link.MatchOrLocal.Ball is not { } ball || !ball.Exists()) return;
        var target = ball.Transform.Position;
        BlendWithServer(ball, ref target);
        float k = World.Time.Delta * InterpolationStiffness;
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
        StartTracking();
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
        _tracking?.StopAll(this);
        _weightTime = timeToAdjustWeight;
        StartTracking();
    }

    // Every shot starts a tracking run and a new one may start before the last is over (only a reset stops them).
    ReusedRuns<LocalTracking>? _tracking;

    void StartTracking()
    {
        _tracking ??= new(() => new LocalTracking(this));
        _tracking.Take().Restart();
        _tracking.Start(this);
    }

    /// <summary>Follows the local ball for <see cref="LocalTrackingTime"/>, then hands over to the server over the rest.</summary>
    sealed class LocalTracking(K_BallClientMesh mesh) : IEnumerator
    {
        readonly ReusableWait _wait = new();
        int _stage;
        float _total, _blend, _e;

        public LocalTracking Restart() { _stage = 0; return this; }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            Current = null;
            switch (_stage)
            {
                case 0:
                    _total = mesh._weightTime;
                    mesh._serverLocalWeight = 1;
                    Current = _wait.Set(mesh.LocalTrackingTime);
                    _stage = 1;
                    return true;
                case 1:
                    // The tracking time is read again here, as a later shot may have set it meanwhile.
                    _blend = MathF.Max(_total - mesh.LocalTrackingTime, 0);
                    _e = 0;
                    _stage = 2;
                    break;
                case 2:
                    _e += Time.Delta;
                    break;
                default:
                    return false;
            }
            if (_e < _blend)
            {
                mesh._serverLocalWeight = 1 - Mathx.Clamp01(_e / _blend);
                return true;
            }
            mesh._serverLocalWeight = 0;
            _stage = 3;
            return false;
        }

        public void Reset() => Restart();
    }

    /// <summary>Online: target = server + (local − server) × weight. Offline the local ball is all there is.</summary>
    partial void BlendWithServer(K_BallRigidbody ball, ref Vector3 target);

    /// <summary>The ground mark under the ball, shown with the mesh.</summary>
    partial void SetTrackingMark(bool enabled);
}
