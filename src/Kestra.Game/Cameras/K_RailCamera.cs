using System.Collections;
using Kestra.Game.Ball;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Cameras;

/// <summary>
/// The match camera of the player's device. It rides a rail behind the local player, following its depth at a set
/// distance and a tenth of its sideways movement, and looks at the goal; it pulls back and rises while the local
/// player holds the ball. In the boss fight it moves between two framings with the boss's phases. It also owns the
/// match's colour grading, and flashes the screen white when the local player is hit.
/// </summary>
/// <remarks>Its ride only frames the view: no rule reads the camera, and the goal replay and the opening glide run on time, not on where it is.</remarks>
[PresentationOnly]
public sealed class K_RailCamera : Component, IMatchCameraLook
{
    MatchLink _link;

    const float BossPhase2Time = 6, BossPhase1Time = 2;
    const float BossPhase2Height = 34, BossPhase2Tilt = 36;
    const float HitFlashSpeed = 10;

    public Transform? Player;
    public Transform? Goal;
    public float DistanceFromPlayer = 5;
    public float DistanceFromPlayerWithBall = 40;
    public float HeightWithBall = 9.1f;
    public float HorizontalMovementRatio = 0.1f;
    public float BallTransitionTime = 5;
    public float BossHeight = 4.471383f;
    public float BossXRotation = 355;
    public Curve? CameraTransitionCurve;
    public ColorGrading? ColorEffect;
    public Texture? LightningLUT, FireLUT;

    float _initialHeight;
    float _originalDistance;
    float _bossP1Height, _bossP1Rot;
    Transform? _lookAtTarget;
    Transform _transform = null!;
    K_ScreenFade? _screenFade;
    Routine? _toBall, _fromBall;
    // While the player stands, the camera and what it looks at stand too.
    LookTurn _look;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        if (_link.IsDedicatedServer) { Enabled = false; return; }
        _transform = Transform;
        ColorEffect ??= GetComponent<ColorGrading>();
        // A look's blend in and its blend out may overlap: two bodies made now, none in the match.
        Blends().Reserve(2);
        // The ball framing's one body too, not at the first possession change of a match.
        _moveBody = new BallMove(this);
        var bus = _link.MatchOrLocal.EventManager;
        bus.Listen(MatchEvents.LevelStart, OnLevelStart);
        bus.Listen(BallEvents.RigidbodyBallSpawn, _ => LookAtGoal());
        bus.Listen(MatchEvents.TimeStart, LookAtGoal);
        bus.Listen(MatchEvents.TimeUp, OnTimeUp);
        bus.Listen(PlayerEvents.PlayerGainBall, OnPlayerGainBall);
        bus.Listen(PlayerEvents.PlayerLoseBall, OnPlayerLoseBall);
        bus.Listen(PlayerEvents.PlayerHit, OnPlayerHit);
        bus.Listen(MatchEvents.Phase2, OnPhase2);
        bus.Listen(MatchEvents.Phase1, OnPhase1);
    }

    protected override void OnStart()
    {
        _link.Take(this);
        if (GetComponent<Camera>() is { } camera) camera.UseOcclusionCulling = false;
        if (!_link.IsOfflineBossFight) return;
        var p = _transform.Position;
        _transform.Position = new Vector3(p.X, BossHeight, p.Z);
        _transform.Rotation = Rotations.Euler(BossXRotation, 0, 0);
    }

    void OnLevelStart()
    {
        var match = _link.MatchOrLocal;
        _initialHeight = _transform.Position.Y;
        _originalDistance = DistanceFromPlayer;
        var players = match.Players;
        int local = _link.Network.PlayerIndex;
        Player = (uint)local < (uint)players.Length && players[local].Exists() ? players[local]!.Transform : null;
    }

    void LookAtGoal() => _lookAtTarget = Goal;

    protected override void OnLateFrame()
    {
        if (Player is null || !Player.SceneObject.Exists()) return;
        var at = Player.Position;
        _transform.Position = new Vector3(at.X * HorizontalMovementRatio, _transform.Position.Y, at.Z - DistanceFromPlayer);
        if (_lookAtTarget is not null && _lookAtTarget.SceneObject.Exists()) _look.LookAt(_transform, _lookAtTarget.Position);
        else _lookAtTarget = Goal;
    }

    float Ease(float t) => Mathx.Clamp01(CameraTransitionCurve?.Evaluate(Mathx.Clamp01(t)) ?? Mathx.Clamp01(t));

    // ---- the ball framing ----

    bool IsLocal(int playerID) => playerID == _link.Network.PlayerIndex;

    bool MovesWithBall(PlayerAction change)
    {
        var match = _link.MatchOrLocal;
        return IsLocal(change.PlayerID) && match.GameIsRunning && !match.GenzoBossFight;
    }

    void OnPlayerGainBall(PlayerAction gain)
    {
        if (!MovesWithBall(gain)) return;
        StopRoutine(_fromBall);
        StopRoutine(_toBall);
        var match = _link.MatchOrLocal;
        _toBall = StartRoutine(_move.Begin(DistanceFromPlayerWithBall, HeightWithBall, match));
    }

    void OnPlayerLoseBall(PlayerAction loss)
    {
        if (!MovesWithBall(loss)) return;
        StopRoutine(_toBall);
        StopRoutine(_fromBall);
        _fromBall = StartRoutine(_move.Begin(_originalDistance, _initialHeight, _link.MatchOrLocal));
    }

    // One move at a time (each possession change stops the last before starting the next), so one object serves
    // every move of the match.
    BallMove? _moveBody;
    BallMove _move => _moveBody ??= new BallMove(this);

    /// <summary>Glides the rail's distance and the camera's height to a framing over <see cref="BallTransitionTime"/>.</summary>
    sealed class BallMove(K_RailCamera rail) : TimedSteps
    {
        float _distance, _height, _startHeight, _startDistance;
        K_GameManager.GameInstance _match = null!;

        public BallMove Begin(float distance, float height, K_GameManager.GameInstance match)
        {
            _distance = distance;
            _height = height;
            _match = match;
            Restart();
            return this;
        }

        protected override float Length => rail.BallTransitionTime;

        protected override void Began()
        {
            _startHeight = rail._transform.Position.Y;
            _startDistance = rail.DistanceFromPlayer;
        }

        protected override void Step(float t)
        {
            float a = rail.Ease(t / rail.BallTransitionTime);
            rail.DistanceFromPlayer = _startDistance + (_distance - _startDistance) * a;
            if (!_match.PlayingField.Exists()) return;
            var p = rail._transform.Position;
            rail._transform.Position = new Vector3(p.X, _startHeight + a * (_height - _startHeight), p.Z);
        }
    }

    // ---- the boss framings ----

    void OnPhase2()
    {
        _bossP1Height = _transform.Position.Y;
        _bossP1Rot = Tilt;
        StartRoutine(Frame(BossPhase2Height, BossPhase2Tilt, BossPhase2Time));
    }

    void OnPhase1() => StartRoutine(Frame(_bossP1Height, _bossP1Rot, BossPhase1Time));

    /// <summary>The camera's tilt about its sideways axis, in [0, 360).</summary>
    public float Tilt => Mathx.Repeat(_transform.EulerAngles.X, 360);

    IEnumerator Frame(float height, float tilt, float time)
    {
        float startHeight = _transform.Position.Y, startTilt = Tilt;
        var euler = _transform.EulerAngles;
        for (float t = 0; t < time; t += Time.Delta)
        {
            float a = Ease(t / time);
            var p = _transform.Position;
            _transform.Position = new Vector3(p.X, startHeight + (height - startHeight) * a, p.Z);
            _transform.Rotation = Rotations.Euler(TiltBetween(startTilt, tilt, a), euler.Y, euler.Z);
            yield return null;
        }
    }

    /// <summary>A tilt part way between two, turning the short way round (355 to 36 passes through 0).</summary>
    public static float TiltBetween(float from, float to, float a) => Mathx.Repeat(from + Mathx.DeltaAngle(from, to) * a, 360);

    // ---- hits and time-up ----

    void OnPlayerHit(HitTaken hit)
    {
        if (!IsLocal(hit.PlayerID)) return;
        _screenFade ??= SceneObject.FindWithTag(K_ScreenFade.FadeScreenTag)?.GetComponent<K_ScreenFade>();
        _screenFade?.StartFade(new Color(1, 1, 1, 1), HitFlashSpeed);
    }

    void OnTimeUp() => StopAllRoutines();

    // ---- colour grading ----

    public void SwitchToLightning(float t) => BlendIn(LightningLUT, t);
    public void SwitchToFire(float t) => BlendIn(FireLUT, t);
    public void SwitchToDefault(float t) => StartBlend(t, true);

    void BlendIn(Texture? lut, float t)
    {
        if (ColorEffect is null) return;
        ColorEffect.BlendLookupTexture = lut;
        StartBlend(t, false);
    }

    /// <summary>The fire wall starts the blend directly; it runs as the camera's own routine.</summary>
    void IMatchCameraLook.BlendLUT(float seconds, bool reverse) => StartBlend(seconds, reverse);

    // Every attack's look blends in and out: the blends run on bodies begun again (two may overlap), not new iterators.
    ReusedRuns<LutBlend>? _blends;

    ReusedRuns<LutBlend> Blends() => _blends ??= new(() => new LutBlend(this));

    void StartBlend(float seconds, bool reverse)
    {
        var blends = Blends();
        blends.Take().Begin(seconds, reverse);
        blends.Start(this);
    }

    public IEnumerator BlendLUT(float T, bool reverse) => new LutBlend(this).Begin(T, reverse);

    /// <summary>The grading's blend over <c>T</c> seconds, a step a frame while the time since it began is at most <c>T</c>.</summary>
    sealed class LutBlend(K_RailCamera camera) : TimedSteps
    {
        float _length;
        bool _reverse;

        public LutBlend Begin(float length, bool reverse)
        {
            (_length, _reverse) = (length, reverse);
            Restart();
            return this;
        }

        // The blend also steps when the time since it began is exactly its length: the next float up makes the
        // timed body's "under" bound an "at most".
        protected override float Length => MathF.BitIncrement(_length);

        protected override void Step(float t)
        {
            float v = _length > 0 ? Mathx.Clamp01(t / _length) : 1;
            if (camera.ColorEffect is not null) camera.ColorEffect.BlendAmount = _reverse ? 1 - v : v;
        }
    }
}
