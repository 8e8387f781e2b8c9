/*
 * Holds the strings under which preferences are stored, so that code reading and code writing a
 * value share one key. The string, not the constant's name, identifies a saved value: a constant
 * can be renamed freely, but a changed string no longer finds what was saved under it. Per-enemy
 * keys are built from the id in invariant culture, so enemy 3 gives "EnemySeen3" on every device.
 */
namespace Kestra.Game.Managers;

/// <summary>Every key the game keeps in the preference store.</summary>
public static class PrefKeys
{
    public const string Lang = "Lang";
    public const string Logo = "logo";
    public const string SoundsEnabled = "SoundsEnabled";
    public const string MusicEnabled = "MusicEnabled";
    public const string AnalogStyle = "AnalogStyle";
    public const string AIDifficulty = "AIDifficulty";
    public const string NumberDefeated = "numberD";
    /// <summary>
    /// The string differs from the constant's name; search for both when tracing this value.
    /// </summary>
    public const string CampaignLevel = "number_levels_Camp";
    public const string Camp = "Camp";
    public const string FirstTimePlaying = "FirstTimePlaying";
    /// <summary>
    /// Keep the spelling exactly: it is the stored key.
    /// </summary>
    public const string BackKeyGift = "Moeny";
    public const string IntroShown = "IntroShown";
    public const string GPlusAutoLoad = "GPlusAutoLoad";
    public const string GPlusPrompt = "GPlusPrompt";
    public const string TutorialSeen = "TutorialSeen";
    public const string HasRated = "HasRated";
    public const string FirstCoins = "First_Coins";
    public const string PlayerScore = "Player_Socre";
    public const string UserId = "User_ID";
    public const string Name = "Name";
    public const string ChallengesClicked = "ChallengesClicked";
    public const string Arabic = "Arabic";
    public const string English = "English";

    /// <summary>That enemy's challenge entry has been shown.</summary>
    public static string EnemySeen(int enemyId) => "EnemySeen" + enemyId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
