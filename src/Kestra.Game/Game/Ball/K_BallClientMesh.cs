namespace Kestra.Game;

/// <summary>The mesh a player sees while the ball is loose: follows the local ball, online blending to the server's.</summary>
public class K_BallClientMesh : Component
{
    public float InterpolationStiffness = 5;
    public float LocalTrackingTime = 0.2f;
    public ParticleSystem? Trail;
    public bool IsActive;

    public void Enable(Vector3 startPosition, float timeToAdjustWeight, bool startWithLocal) { }
    public void Disable() { }
    public void ResetWeight(float timeToAdjustWeight) { }
}
