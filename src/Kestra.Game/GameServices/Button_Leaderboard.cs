namespace Kestra.Game.GameServices;

/// <summary>A leaderboard button without an effect; the working one sits with the settings widgets.</summary>
public sealed class Button_Leaderboard : Component
{
    public void ShowLeaderboard() { }
}
