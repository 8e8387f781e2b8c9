namespace Kestra.Game.Generic.Events;

/// <summary>Standard payload keys; a key is the value's name as text ("PlayerID").</summary>
public enum EventKeys
{
    PlayerID, KickForce, BallPosition, TargetPosition, GoalShotPosition, ShotPrecision, FlickAngle, AimPercent,
}
