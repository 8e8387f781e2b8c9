using Kestra.Game.Ball;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Player;

/// <summary>
/// Turns a direction from the stick, the keyboard or the AI into the player's facing and run; the run animation's
/// root motion carries the player, so its speed is the clip's times the playback speed set here from the speed
/// stat. Only the jump arc writes the player's height.
/// </summary>
public partial class K_PlayerMovement : Component
{
    MatchLink _link;

    const float TurnRate = 10;
    const float SlidePlayback = 2;

    float _baseMovementAnimationSpeed = 1;
    Transform _transform = null!;
    float _joystickMag;
    float _groundY;
    // A run one way asks for the same facing frame after frame.
    LookTurn _look;

    public IMoveStick? PlayerInput;
    public Animator? Animator;
    public float SpeedMultiplier = 1.5f;
    public float BallSpeedDecrease = 0.2f;
    /// <summary>The AI's wanted direction: x along the pitch's x, y along its z.</summary>
    public Vector3 AIInput;
    public float PlayerSpeed = 50;
    public Curve? JumpCurve;
    public float JumpTime = 1;
    public AudioClip? FootstepSound;
    public K_PlayerController? PlayerController;
    public bool IsMoving;

    /// <summary>1 at speed stat 70 for a human; the AI's difficulty scales its own.</summary>
    public float BaseMovementAnimationSpeed
    {
        get
        {
            float m = PlayerController is { AIControlled: true, AIController: { } ai } ? ai.DifficultyMultiplier : 1;
            return PlayerSpeed * _baseMovementAnimationSpeed / 70 * m;
        }
    }

    /// <summary>The player's yaw in [0, 360); 0 faces +z.</summary>
    public float NormalizedPlayerAngle
    {
        get
        {
            var forward = _transform.Forward;
            float yaw = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
            // Hundredths of a degree: a facing set to 45 must read 45, not 45 and a rounding error.
            yaw = MathF.Round(yaw, 2, MidpointRounding.ToEven);
            return yaw < 0 ? yaw + 360 : yaw >= 360 ? yaw - 360 : yaw;
        }
    }

    public Vector3 PlayerPosition => _transform.Position;
    public float AnalogPercent => _joystickMag;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        _transform = Transform;
        PlayerController ??= GetComponent<K_PlayerController>();
        Animator ??= GetComponent<Animator>();
        // The jump arc's body is made with the player, not at its first jump in a match.
        Arcs.Reserve(1);
    }

    protected override void OnStart()

    {

        _link.Take(this);

        _groundY = _transform.Position.Y;

    }

    protected override void OnFrame()
    {
        var player = PlayerController;
        if (player is null) return;
        if (!player.IsOwner && !player.AIControlled)
        {
            FollowReplicated();
            _joystickMag = IsMoving ? 1 : 0;
            return;
        }

        if (!(PlayerInput as Component).Exists() && _link.IsPresenting)
            PlayerInput = SceneObject.FindWithTag("Joystick")?.GetComponent<IMoveStick>();
        var d = ReadDirection(player);

        if (!player.IsMidAction)
        {
            var facing = new Vector3(d.X, 0, d.Y);
            if (facing.LengthSquared() >= 1e-10f)
                _transform.Rotation = Rotations.Slerp(_transform.Rotation, _look.Along(facing), World.Time.Delta * TurnRate);
            // Any deflection runs at the full factor: the stick only decides run or stand.
            _joystickMag = MathF.Min(d.Length(), 1) > 0 ? SpeedMultiplier - (player.HasBall ? BallSpeedDecrease : 0) : 0;
            SetSpeedParameter(_joystickMag);
        }

        float playback = _joystickMag > 0 && !player.MidJump ? _joystickMag * BaseMovementAnimationSpeed
            : player.MidSlide ? SlidePlayback : 1;
        SetPlayback(playback);
        IsMoving = ReadSpeedParameter() > 0.1f;
    }

    /// <summary>The first source that may drive the player this frame: the AI, the stick (or keys), else none.</summary>
    Vector2 ReadDirection(K_PlayerController player)
    {
        bool allowed = _link.Game.InputEnabled && player.InputEnabled;
        if (!allowed) return Vector2.Zero;
        if (player.AIControlled) return new Vector2(AIInput.X, AIInput.Y);
        if (PlayerInput is null || player.MidJump) return Vector2.Zero;
        var d = new Vector2(PlayerInput.Position.X, PlayerInput.Position.Y);
        // Off the phone an idle stick hands over to the arrow keys.
        if (d == Vector2.Zero) d = new Vector2(World.Input.Axis("Horizontal"), World.Input.Axis("Vertical"));
        return d;
    }

    void SetSpeedParameter(float value)
    {
        if (_link.Network.OfflineMode) Animator?.SetFloat(PlayerAnimatorParameters.Speed, value);
        else SetSyncedSpeed(value);
    }

    float ReadSpeedParameter()
    {
        if (_link.Network.OfflineMode) return Animator?.GetFloat(PlayerAnimatorParameters.Speed) ?? 0;
        float value = 0;
        ReadSyncedSpeed(ref value);
        return value;
    }

    void SetPlayback(float speed)
    {
        if (!_link.Network.OfflineMode) { SetReplicatedAnimationSpeed(speed); return; }
        if (Animator is not null) Animator.Speed = speed;
    }

    ReusedRuns<JumpArc>? _arcs;
    ReusedRuns<JumpArc> Arcs => _arcs ??= new(() => new JumpArc(this));

    /// <summary>Starts the jump arc: the player (and the ball at its foot) rise along the curve and land where the player first stood.</summary>
    public Routine StartJumpArc()
    {
        var arcs = Arcs;
        arcs.Take().Restart();
        return arcs.Start(this);
    }

    sealed class JumpArc(K_PlayerMovement movement) : TimedSteps
    {
        K_BallAttached? _ball;
        float _startHeight, _ballStartHeight;

        protected override float Length => movement.JumpTime;

        protected override void Began()
        {
            _ball = movement.PlayerController?.Ball;
            _startHeight = movement._groundY;
            _ballStartHeight = _ball is not null ? _ball.Transform.Position.Y : 0;
        }

        protected override void Step(float t)
        {
            float length = movement.JumpTime;
            float h = movement.JumpCurve?.Evaluate(Mathx.Clamp01(t / length)) ?? 0;
            SetHeight(movement._transform, _startHeight + h);
            if (_ball is not null) SetHeight(_ball.Transform, _ballStartHeight + h);
        }

        protected override void Ended()
        {
            if (movement.PlayerController is { } player)
            {
                player.MidJump = false;
                movement._link.Match?.EventManager.Send(PlayerEvents.PlayerJumpEnd, new PlayerAction(player.PlayerID));
            }
            SetHeight(movement._transform, _startHeight);
            if (_ball is not null) SetHeight(_ball.Transform, _ballStartHeight);
            _ball = null;
        }
    }

    static void SetHeight(Transform t, float y) => t.Position = t.Position with { Y = y };

    // ---- the replicated entity fills these in online ----

    partial void SetSyncedSpeed(float value);
    partial void ReadSyncedSpeed(ref float value);
    partial void SetReplicatedAnimationSpeed(float speed);
}
