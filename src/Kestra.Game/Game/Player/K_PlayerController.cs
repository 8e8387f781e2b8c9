namespace Kestra.Game;

/// <summary>One footballer of a match, human or AI driven.</summary>
public class K_PlayerController : Component
{
    public int PlayerID;
    bool _hasBall;
    public bool HasShield;
    public bool MidKick, MidStagger, MidJump;
    public bool MidSlide { get; set; }

    public bool HasBall { get => _hasBall; set => _hasBall = value; }
    public bool IsMidAction => MidKick || MidSlide || MidStagger || MidJump;
    public Vector3 PlayerPosition => Transform.Position;

    public virtual void Init(bool aiControl) { }
}
