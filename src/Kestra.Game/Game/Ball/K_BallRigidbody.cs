namespace Kestra.Game;

/// <summary>The match ball.</summary>
public class K_BallRigidbody : Component
{
    public bool IsLoose { get; set; }
}
