/*
 * Holds the state that the player's shot and action methods share. A shot passes through it in
 * order: OnPlayerFlick or SetShotData stores the record, AnimateKick sets MidKick and starts the
 * animation, and KickAnimShoot uses the record to launch the ball and send the event. A stagger or
 * slide in progress blocks the kick, and a jump turns it into a jump kick.
 */
#pragma warning disable CS0169, CS0649, CS0414 // surface only; bodies follow
namespace Kestra.Game;

/// <summary>
/// One footballer of a match, human or AI driven: stats, stamina, action flags, the pending shot record and the
/// one-frame action requests, which are consumed in one place in a fixed order.
/// </summary>
public partial class K_PlayerController : Component
{
    int _coinsToDrop;
    float _origTrailTime;
    bool _shotTrigger, _jumpTrigger, _takeBallTrigger, _slideTrigger, _landMineTrigger, _staggerTrigger, _punchTrigger, _zapTrigger;
    float _jumpCooldown;
    float _hitCooldown;
    /// <summary>
    /// KickAnimShoot needs this record and gives up with an error when it is null. It clears the
    /// field before sending the event, so a later kick needs a new record.
    /// </summary>
    EventData? _shotEventData;
    /// <summary>
    /// The null! only quiets the compiler: this must be assigned before AttachedBallPosition falls
    /// back to it for a player without an attached ball.
    /// </summary>
    Transform _transform = null!;
    bool _hasBall;
    float _stamina;
    bool _aiControlled;
    bool _midSlide;
    float _groundY;

    public bool InputEnabled = true;
    public int CoinAmount;
    public int GameID;
    public IFootstepPool? FootstepPool;
    public Transform? LeftFoot, RightFoot;
    public Transform? DeformationSystem;
    public Transform? Hair;
    public MeshFilter? HairMeshFilter;
    public IPowerupIcon? PowerupIcon;
    public ICoinPool? CoinPool;
    public Template? DecalPrefab;
    public IDecal? DecalInstance;
    public Renderer? ShieldRenderer;
    public TrailRenderer? Trail;
    public ParticleSystem? ThunderStrike;
    public string prop1 = "None", prop2 = "None";
    /// <summary>
    /// FindGoalArea fills this when it is empty and reuses it afterwards; on a server it must be
    /// the goal of the player's own match.
    /// </summary>
    public K_GoalArea? GoalArea;
    public bool MidKick, MidStagger, MidJump;
    public IStaminaBar? StaminaBar;
    public float StaminaRegenerationRate = 5;
    public float JumpCooldown = 1;
    public float KnockbackTime = 1;
    public int PlayerID;
    public K_PlayerMovement? PlayerMovement;
    public K_AIController? AIController;
    public float KickStrength = 20;
    public float Precision = 5;
    public float StaminaStat = 10;
    /// <summary>
    /// The ball shown at the foot, separate from the match ball; its position is where
    /// PrepareBallForShot places the match ball, raised by 0.3.
    /// </summary>
    public K_BallAttached? Ball;
    public ParticleSystem? ShotParticle;
    public K_PlayerShockwave? PlayerShockwave;
    public float StrengthMultiplier = 1;
    public float AccuracyMultiplyer = 1;
    public bool HasShield;
    public bool HasSpikes;
    public AudioClip? ShotSound, JumpSound, SlideSound;

    public float ActualStrength => KickStrength * StrengthMultiplier;
    /// <summary>
    /// A higher Precision gives a smaller number: with a multiplier of 1, Precision 5 gives 95, and
    /// Precision 100 gives 0, which is raised to the floor of 1.
    /// </summary>
    public float ActualAccuracy => MathF.Max((100 - Precision) * AccuracyMultiplyer, 1);
    public bool IsMidAction => MidKick || MidSlide || MidStagger || MidJump;
    public bool IsMoving => PlayerMovement is { IsMoving: true };
    public Vector3 PlayerPosition => Transform.Position;
    public float AnalogPercent => PlayerMovement?.AnalogPercent ?? 0;

    public bool HasBall { get => _hasBall; set => _hasBall = value; }
    /// <summary>
    /// Writes are held to 0 to 100, so 130 is stored as 100 and -5 as 0; callers must compare with
    /// a cost before subtracting it, as KickAnimShoot does.
    /// </summary>
    public float Stamina { get => _stamina; set => _stamina = Math.Clamp(value, 0, 100); }
    public bool AIControlled { get => _aiControlled; set => _aiControlled = value; }
    public bool MidSlide { get => _midSlide; set => _midSlide = value; }

    /// <summary>Offline every player is owned by the device; the replicated entity decides online.</summary>
    public virtual bool IsOwner => true;

    public void Init(bool aiControl) { }
    public void DistributeAIPoints() { }
    public void SimulateOwner() { }
    public void AttemptToTakeBall() { }
    public void SetPunchTrigger(int id) { }
    public void SetLandmineTrigger(int id) { }
    public void SetZapTrigger(int id) { }
    public void SetStaggerTrigger(int id) { }
    public void ApplyBuffs(float str, float acu, float speed, bool shield, float duration) { }

    // animation events
    public void StaggerAnimStart() { }
    public void StaggerAnimComplete() { }
    public void SlideAnimStart() { }
    public void SlideAnimComplete() { }
    public void JumpAnimStart() { }
    public void OnIdleOrMove() { }
    public void OnJumpComplete() { }
    public void FootstepLeft() { }
    public void FootstepRight() { }
}
