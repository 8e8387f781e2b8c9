using Kestra.Game.Managers;
using Kestra.Game.Profile;

namespace Kestra.Game.Campaign;

/// <summary>
/// The campaign ladder's rules, from the profile's two counters: D enemies beaten, S enemies revealed. Every slot's
/// step depends only on D, S and the slot, so the order the avatars run in never changes what the ladder shows.
/// </summary>
public static class CampaignLadder
{
    /// <summary>Slot of the final enemy; the slot after it holds the boss.</summary>
    public const int FinalSlot = K_GoogleCloud.SaveState.CampaignLength;
    public const int BossSlot = FinalSlot + 1;
    /// <summary>Every slot of the ladder, the boss's included.</summary>
    public const int SlotCount = BossSlot + 1;

    public static AvatarStep StepFor(int slot, int defeated, int shown)
    {
        if (defeated < shown)
        {
            // The next enemy was already revealed: a lost match, or the screen opened again.
            if (slot < defeated) return AvatarStep.InstantDefeat;
            return slot == defeated ? AvatarStep.InstantReveal : AvatarStep.Hidden;
        }
        // A win not shown yet, or a campaign not started.
        if (slot < defeated - 1) return AvatarStep.InstantDefeat;
        if (slot == defeated - 1) return AvatarStep.Defeat;
        return defeated <= 0 && slot == 0 ? AvatarStep.Reveal : AvatarStep.Hidden;
    }

    /// <summary>
    /// Whether the slot reveals itself once the newest defeat has played. The slot of the next enemy does, unless it
    /// is already revealed; a profile whose S fell behind D still gets its next enemy shown.
    /// </summary>
    public static bool RevealsAfterDefeat(int slot, int defeated, int shown) => slot == defeated && shown <= defeated;

    /// <summary>The difficulty a scroll position sets: 1 to 3 easy, 4 to 6 normal, 7 to 9 hard; other positions none.</summary>
    public static AIDifficulty? DifficultyAt(int position) => position switch
    {
        >= 1 and <= 3 => AIDifficulty.Easy,
        >= 4 and <= 6 => AIDifficulty.Normal,
        >= 7 and <= 9 => AIDifficulty.Hard,
        _ => null,
    };

    /// <summary>A profile's ladder has been drawn when any entry names an enemy; a new profile holds only zeros.</summary>
    public static bool IsDrawn(int[] campaignEnemies)
    {
        foreach (int id in campaignEnemies) if (id != 0) return true;
        return false;
    }
}
