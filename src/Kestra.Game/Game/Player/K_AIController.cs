#pragma warning disable CS0169, CS0649, CS0414 // surface only; bodies follow
namespace Kestra.Game;

/// <summary>Drives player 1 in offline matches. Placeholder surface until the opponent's behaviour lands.</summary>
public class K_AIController : Component
{
    float _thinkInterval;

    public AIDifficulty Difficulty;
    public float EasyMultiplier = 0.9f, MediumMultiplier = 1.2f, HardMultiplier = 1.5f;
    public bool AIActive;

    public float DifficultyMultiplier => Difficulty switch
    {
        AIDifficulty.Easy => EasyMultiplier,
        AIDifficulty.Normal => MediumMultiplier,
        _ => HardMultiplier,
    };

    public void StartThinking() { AIActive = true; _thinkInterval = 0; }
    public void StopThinking() => AIActive = false;
}
