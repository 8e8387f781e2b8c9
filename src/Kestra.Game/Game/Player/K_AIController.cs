namespace Kestra.Game;

/// <summary>
/// Drives player 1 in offline matches. Only the surface the player uses lives here; the opponent's behaviour
/// replaces this file.
/// </summary>
public class K_AIController : Component
{
    public AIDifficulty Difficulty;
    public float EasyMultiplier = 0.9f, MediumMultiplier = 1.2f, HardMultiplier = 1.5f;
    public bool AIActive;

    public float DifficultyMultiplier => Difficulty switch
    {
        AIDifficulty.Easy => EasyMultiplier,
        AIDifficulty.Normal => MediumMultiplier,
        _ => HardMultiplier,
    };

    public void StartThinking() => AIActive = true;
    public void StopThinking() => AIActive = false;
}
