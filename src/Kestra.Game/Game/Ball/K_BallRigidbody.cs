namespace Kestra.Game;

/// <summary>
/// The one physical ball of a match: loose, held (out of play), flying as a shot or throw, exploded after a goal.
/// Owns the shot solver and the contact rules. Rules run where the match has authority; clients only present.
/// </summary>
public partial class K_BallRigidbody : Component
{
    bool _isLoose, _isShooting;

    public K_BallClientMesh? ClientBall;
    public Template? ClientBallPrefab;
    public AudioClip? BounceSound, BoomSound;
    public Template? Explosion;
    public float BallSpeedMultiplier = 1;
    public bool Charged;
    public int PlayerColliderId;
    /// <summary>The layers of the goal tiles; the keeper's aim ray uses it.</summary>
    public int GoalLayers;
    public Template? BallProjectile;

    public bool IsLoose { get => _isLoose; set => _isLoose = value; }
    public bool IsShooting { get => _isShooting; set => _isShooting = value; }
    public float ShotStrength { get; set; }

    public void PickUp(int playerID) { }
    public void DisableAndAttach(Transform? attachpoint) { }
    public void EnableAndRelease() { }
    public void EnableAtPosition(Vector3 position) { }
    public void CalculateForceAndShootBall(Vector3 start, Vector3 target, float time) { }
    public static Vector3 CalculateBestThrowSpeed(Vector3 origin, Vector3 target, float timeToTarget) => default;
    public void GenzoShoot(Vector3 start, Vector3 target, float time, float collisionIgnoreTime) { }
    public void Boom() { }
    public void Explode() { }
    public void EnableClientBall() { }
    public void ResetClientBallWeight() { }
    public void SetCollidersEnabled(bool enabled, bool excludeTriggers) { }
    public Vector3 GetBossShotPosition(float angle) => default;
}
