using Kestra.Game.Content.Animators;
using Kestra.Game.Managers;

namespace Kestra.Game.Genzo;

/// <summary>
/// Walks the keeper sideways along its goal line within ±<see cref="MovementRange"/>, following the players (or
/// the ball after a shot), by the animator's root motion driven by "Speed"; turns it towards the ball holder.
/// </summary>
public class K_GenzoMovement : Component
{
    MatchLink _link;


    public float MovementRange = 8;
    public bool Moving = true;
    public bool MovingTowardBall;
    public Animator? Animator;
    public float DistancePerStep = 0.5f;

    readonly float _delta = 0.05f;
    float _startZ;
    // A holder standing still is looked at the same way frame after frame.
    LookTurn _look;

    K_GameManager.GameInstance? Match => _link.Match;

    // The keeper's own transform, held: its hooks read it several times a frame.
    Transform _transform = null!;

    protected override void OnCreate() => _transform = Transform;

    protected override void OnStart()
    {
        _link.Take(this);
        Animator ??= GetComponent<Animator>();
        _startZ = _transform.Position.Z;
    }

    /// <summary>Where the keeper wants to stand: the ball or the players' mean x, within the range.</summary>
    public float TargetX
    {
        get
        {
            float x = 0;
            var match = Match;
            if (MovingTowardBall)
            {
                if (match?.Ball is { } ball && ball.Exists()) x = ball.Transform.Position.X;
            }
            else if (match is not null)
            {
                int n = 0;
                foreach (var p in match.Players)
                {
                    if (!p.Exists()) continue;
                    x += p.Body.Position.X;
                    n++;
                }
                if (n > 0) x /= n;
            }
            return Math.Clamp(x, -MovementRange, MovementRange);
        }
    }

    public bool WithinBounds => OwnX > -MovementRange && OwnX < MovementRange;

    public float OwnX => _transform.Position.X;

    protected override void OnFrame()
    {
        // Offline the keeper always walks: the walk up to the root is for the online peers.
        if (!_link.Network.OfflineMode && !_transform.Root.SceneObject.CompareTag("PlayingField")) return;
        if (!Moving) return;
        float x = OwnX;
        float d = x - TargetX;
        // At an end of the line the keeper may still walk back inwards.
        bool free = (x > -MovementRange && x < MovementRange) || (x >= MovementRange && d > 0) || (x <= -MovementRange && d < 0);
        Animator?.SetFloat(PitchKeeperAnimator.Speed, MathF.Abs(d) > _delta && free ? d : 0);
        Face();
    }

    static readonly Quaternion FacingPitch = Rotations.Euler(0, 180, 0);

    void Face()
    {
        var holder = Match?.PlayerWithBall;
        if (holder is null) { _transform.Rotation = FacingPitch; return; }
        var at = holder.Body.Position;
        _look.LookAt(_transform, new Vector3(at.X, _transform.Position.Y, at.Z));
    }

    /// <summary>Stops the walk where it is.</summary>
    public void Halt()
    {
        Moving = false;
        Animator?.SetFloat(PitchKeeperAnimator.Speed, 0);
    }

    /// <summary>
    /// Keeps the keeper on its line: within the range, and at its starting depth, which a walk while turned
    /// towards a holder would otherwise leave.
    /// </summary>
    protected override void OnLateFrame()
    {
        var p = _transform.Position;
        _transform.Position = new Vector3(Math.Clamp(p.X, -MovementRange, MovementRange), p.Y, _startZ);
    }
}
