using System.Collections;
using Kestra.Game.Ball;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Genzo;

/// <summary>
/// Plays the keeper's saves: when the ball reaches the keeper it picks a save from where the shot arrives, moves
/// the keeper sideways (and up) along curves, aims head and hands at the ball, and at the end of a save has the
/// keeper hold the ball. Its animation events release the throw-out and show the held ball.
/// </summary>
public class K_GenzoAnimation : Component
{
    MatchLink _link;

    const float HandFadeTime = 0.3f;
    const float HandWeightOn = 0.8f;
    const float CurveJumpDelay = 0.1f;

    public K_Genzo? Genzo;
    public K_GenzoMovement? GenzoMovement;
    public Animator? Animator;
    public float LeapThreshold = 1;
    public float JumpThreshold = 2.5f;
    public float IKHandWeight = 0.8f;
    public bool HeadIKActive, ArmIKActive;
    public Vector3 Offset;
    public Transform? Target;
    public ParticleSystem? BallPoof;
    public Curve? LeapCurve, GroundLeapCurve;

    Vector3? _targetBallPosition;
    bool _blockFailed;
    float _jumpDelay;
    float _horizontalJumpDuration, _horizontalJumpTime, _horizontalJumpSpeed;
    float _horizontalJumpStartX, _horizontalJumpEndX;
    bool _useGroundLeapCurve;
    float _curveJumpElevation, _curveJumpCurrentPosition;
    bool _curveJumpGoingUp;

    public Vector3? TargetBallPosition => _targetBallPosition;

    K_GameManager.GameInstance? Match => _link.Match;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        Genzo ??= GetComponentInParent<K_Genzo>();
        GenzoMovement ??= GetComponent<K_GenzoMovement>();
        Animator ??= GetComponent<Animator>();
        // The hands' fades are made with the keeper, not at its first throw in a match.
        Fades.Reserve(2);
    }

    protected override void OnStart()
    {
        _link.Take(this);
        var bus = Match?.EventManager;
        if (bus is null) return;
        bus.Listen(BallEvents.BallShoot, OnBallShoot);
        bus.Listen(MatchEvents.BallReachedGenzoRange, OnBallReachedGenzoRange);
    }

    /// <summary>Where the coming shot will arrive (a client learns it from the server's decision).</summary>
    public void SetBallTarget(Vector3 position) => _targetBallPosition = position;


    Vector3 TargetPosition
    {
        get
        {
            if (_targetBallPosition is { } aimed) return aimed;
            var ball = Match?.Ball;
            return ball.Exists() ? ball.Transform.Position : Transform.Position;
        }
    }

    /// <summary>Keeper x minus target x: positive when the shot goes to the keeper's −x side.</summary>
    public float SignedDistanceX => Transform.Position.X - TargetPosition.X;
    public float SignedDistanceY => Transform.Position.Y - TargetPosition.Y;

    void OnBallShoot(ShotTaken shot)
    {
        HeadIKActive = true;
        if (GenzoMovement is not null) GenzoMovement.MovingTowardBall = true;
        var aimed = shot.Target;
        _targetBallPosition = aimed.LengthSquared() < 0.0000000001f ? null : aimed;
    }

    void OnBallReachedGenzoRange()
    {
        HeadIKActive = false;
        GenzoMovement?.Halt();
        _blockFailed = Genzo is { BlockFailed: true };
        float h = TargetPosition.Y;
        float dx = SignedDistanceX;
        var random = GameRandom.Shared;
        if (MathF.Abs(dx) < LeapThreshold)
        {
            if (h >= 3 * JumpThreshold) ResumeWalk();
            else if (h <= JumpThreshold) Animator?.SetTrigger(PitchKeeperAnimator.SaveDown);
            else
            {
                Animator?.SetTrigger(PitchKeeperAnimator.SaveUp);
                HorizontalJump(AnimationDurations.SaveUp, -dx, false);
            }
        }
        else if (h < JumpThreshold)
        {
            Animator?.SetTrigger(dx > 0 ? PitchKeeperAnimator.GroundRight : PitchKeeperAnimator.GroundLeft);
            HorizontalJump(0.4f, -dx * random.Range(2f, 3f), true);
        }
        else
        {
            Animator?.SetTrigger(dx > 0 ? PitchKeeperAnimator.SideRight : PitchKeeperAnimator.SideLeft);
            HorizontalJump(0.9f, -dx * random.Range(1.5f, 3f), false);
            _jumpDelay = CurveJumpDelay;
            _curveJumpElevation = h;
            _curveJumpGoingUp = true;
        }
    }

    void HorizontalJump(float duration, float speed, bool groundCurve)
    {
        _horizontalJumpDuration = duration;
        _horizontalJumpTime = duration;
        _horizontalJumpSpeed = speed;
        _horizontalJumpStartX = Transform.Position.X;
        _horizontalJumpEndX = _horizontalJumpStartX + duration * speed;
        _useGroundLeapCurve = groundCurve;
        _curveJumpElevation = 0;
        _curveJumpCurrentPosition = 0;
    }

    float Range => GenzoMovement?.MovementRange ?? 8;

    protected override void OnLateFrame()
    {
        float dt = World.Time.Delta;
        if (_jumpDelay > 0) { _jumpDelay -= dt; return; }
        if (_horizontalJumpTime <= 0) return;
        float d = _horizontalJumpDuration;
        float p = Mathx.Clamp01((d - _horizontalJumpTime) / d);
        if (_useGroundLeapCurve && GroundLeapCurve is not null) p = Mathx.Clamp01(GroundLeapCurve.Evaluate(p));
        var pos = Transform.Position;
        pos.X = Math.Clamp(_horizontalJumpStartX + p * (_horizontalJumpEndX - _horizontalJumpStartX), -Range, Range);
        if (_curveJumpElevation > 0)
        {
            float y = (LeapCurve?.Evaluate(p) ?? 0) * _curveJumpElevation * 2;
            _curveJumpGoingUp = y >= _curveJumpCurrentPosition;
            _curveJumpCurrentPosition = y;
            pos.Y = y;
        }
        Transform.Position = pos;
        _horizontalJumpTime -= dt;
    }

    // ---- animation events ----

    public void ReleaseBall() => Genzo?.ReleaseBall();

    public void SpawnBall()
    {
        Genzo?.ShowBall();
        BallPoof?.Play();
    }

    public void OnSaveAnimationComplete()
    {
        HeadIKActive = false;
        ResumeWalk();
        Match?.EventManager.Send(MatchEvents.GenzoSaveAnimationComplete);
        if (!_blockFailed) Genzo?.ProcessGoalFailed();
    }

    /// <summary>The walk follows the players again (also when the shot was too high for any save).</summary>
    void ResumeWalk()
    {
        if (GenzoMovement is null) return;
        GenzoMovement.Moving = true;
        GenzoMovement.MovingTowardBall = false;
    }

    public void OnDiveAnimationLand()
    {
        _horizontalJumpTime = 0;
        _jumpDelay = 0;
        _curveJumpElevation = 0;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0, p.Z);
    }

    public void OnIKOn() => SetArmIK(true);
    public void OnIKOff() => SetArmIK(false);
    public void GenzoOnIdle() { }

    void SetArmIK(bool on)
    {
        ArmIKActive = on;
        float from = on ? 0 : HandWeightOn, to = on ? HandWeightOn : 0;
        StartFade(IKGoal.LeftHand, from, to);
        StartFade(IKGoal.RightHand, from, to);
    }

    // The hands' fades, each begun again once over, so a throw makes none. A fade still running (the arms switched
    // again within the fade) keeps going beside a new one, as it always did.
    ReusedRuns<HandFade>? _fades;
    ReusedRuns<HandFade> Fades => _fades ??= new(() => new HandFade(this));

    void StartFade(IKGoal hand, float from, float to)
    {
        Fades.Take().Begin(hand, from, to);
        _fades!.Start(this);
    }

    /// <summary>A hand's IK weight from one value to another over <see cref="HandFadeTime"/>, then set to the end value.</summary>
    sealed class HandFade(K_GenzoAnimation owner) : TimedSteps
    {
        IKGoal _hand;
        float _from, _to;

        public HandFade Begin(IKGoal hand, float from, float to)
        {
            _hand = hand;
            _from = from;
            _to = to;
            Restart();
            return this;
        }

        protected override float Length => HandFadeTime;

        protected override void Step(float t) => owner.SetHandWeight(_hand, Mathx.Lerp(_from, _to, t / HandFadeTime));

        protected override void Ended() => owner.SetHandWeight(_hand, _to);
    }

    void SetHandWeight(IKGoal hand, float w)
    {
        Animator?.SetIKPositionWeight(hand, w);
        IKHandWeight = w;
    }

    // ---- inverse kinematics ----

    protected override void OnAnimatorIK(int layer)
    {
        // The look and hand goals move no collider: where nothing presents they are not set.
        if (Animator is null || !World.Presents) return;
        var ball = Match?.Ball;
        if (Target is null && ball.Exists()) Target = ball.Transform;
        if (Target is null) return;
        var at = Target.Position;
        // The field lies on the keeper's −z side: that is in front of it.
        bool inFront = at.Z < Transform.Position.Z && ball is { IsLoose: true };
        Animator.SetLookAtWeight(HeadIKActive && inFront ? 1 : 0);
        Animator.SetLookAtPosition(at);
        if (ArmIKActive && inFront)
        {
            Animator.SetIKPosition(IKGoal.LeftHand, at + Offset);
            Animator.SetIKPosition(IKGoal.RightHand, at + Offset);
        }
        Animator.SetIKPositionWeight(IKGoal.RightHand, IKHandWeight);
        Animator.SetIKRotationWeight(IKGoal.LeftHand, IKHandWeight);
    }
}
