using Kestra.Game.Generic;

namespace Kestra.Game.Ads;

/// <summary>
/// The screens that stand ready to grant one reward while they live (the match clock a fresh match, the end
/// window one more chance): each stands for its reward when it starts and leaves when it is destroyed, and the
/// last to stand is the one asked. Other screens are found as <see cref="IRewardedAdReceiver"/>s.
/// </summary>
public static class RewardedAdScreens
{
    public sealed record Standing(Component Screen, Action Grant);

    static readonly ManagerSlot<Dictionary<RewardType, Standing>?> _standing = new();

    public static void Stand(RewardType reward, Component screen, Action grant)
        => (_standing.Value ??= [])[reward] = new Standing(screen, grant);

    /// <summary>Only the screen that stands for the reward leaves it; an older one destroyed later changes nothing.</summary>
    public static void Leave(RewardType reward, Component screen)
    {
        if (_standing.Value is { } standing && standing.TryGetValue(reward, out var s) && s.Screen == screen) standing.Remove(reward);
    }

    /// <summary>The screen standing for the reward, while it is not destroyed.</summary>
    public static Standing? For(RewardType reward)
        => _standing.Value is { } standing && standing.TryGetValue(reward, out var s) && s.Screen.Exists() ? s : null;
}
