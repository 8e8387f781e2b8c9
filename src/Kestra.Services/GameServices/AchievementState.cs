namespace Kestra.Services;

/// <summary>One achievement of the signed-in player: unlocked by a report, or the steps added so far.</summary>
public readonly record struct AchievementState(bool Unlocked, int Steps);
