using Kestra.Game.Profile;

namespace Kestra.Game.Managers;

/// <summary>
/// The coins of an installation's first start, paid once per profile. The profile itself carries the mark, so a
/// damaged or wiped preferences file never pays them again; the preference "FirstTimePlaying" older data folders
/// hold is still honoured, and is written only after the profile that holds the coins is on the disk, so a run cut
/// between the two writes can neither lose the grant nor pay it twice.
/// </summary>
public static class FirstRunGrant
{
    public const double Coins = 10000;

    /// <summary>
    /// Whether a profile gets the grant: one never marked, made new at this start (a profile read from the data
    /// folder was written by a run that had already settled it), in a folder whose preferences do not say it was paid.
    /// </summary>
    public static bool IsDue(bool markedInProfile, bool profileFound, bool markedInPreferences) =>
        !markedInProfile && !profileFound && !markedInPreferences;

    /// <summary>Settles the grant for the manager's profile at start-up.</summary>
    public static void Settle(K_GoogleCloud profiles)
    {
        var profile = profiles.CurrentSaveState;
        if (!profile.FirstRunGranted)
        {
            if (IsDue(profile.FirstRunGranted, profiles.ProfileFound, Prefs.HasKey(PrefKeys.FirstTimePlaying)))
                profile.PlayerCoins += Coins;
            profile.FirstRunGranted = true;
            // Until the mark is on the disk the preference must not claim the grant: a later start settles it again.
            if (!profiles.SaveOffline()) return;
        }
        if (!Prefs.HasKey(PrefKeys.FirstTimePlaying)) Prefs.SetInt(PrefKeys.FirstTimePlaying, 1);
    }
}
