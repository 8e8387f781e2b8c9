using System.Globalization;
using Kestra.Services;
using Kestra.Game.GameServices;
using Kestra.Game.Managers;
using Kestra.Game.Profile;

namespace Kestra.Game.GUI;

/// <summary>
/// Applies a decided <see cref="MatchPayout"/> on the player's device, once per match: each side's end coins into
/// its account, the challenge or campaign result, the experience, the game played, the coins and the level points
/// into the profile, the achievements and the leaderboard, the running score total; then the profile is saved once.
/// </summary>
public static class MatchPayer
{
    public const string Leaderboard = "leaderboard_top_players";

    public static void Pay(in MatchPayout payout, K_GameManager.GameInstance match, K_GoogleCloud saves, IGameServices services, OnlineDatabase.UserDataHandle? online = null)
    {
        if (payout.Analytics is { } analytics) ScreenServiceHooks.LogAnalytics(analytics.Name, analytics.Parameter, analytics.Value);
        var profile = saves.CurrentSaveState;
        if (payout.Challenge is { } challenge)
        {
            if (challenge.EnemyId is { } enemy) saves.CompleteChallenge(enemy, challenge.Success);
            else Log.Error("A challenge match ended without an enemy; its result is not recorded.");
        }
        if (payout.Campaign is { } campaign)
        {
            if (campaign.Defeated)
            {
                Log.Info("The campaign defeated was " + profile.CampaignDefeated.ToString(CultureInfo.InvariantCulture));
                profile.CampaignDefeated += 1;
            }
            profile.CampaignSecret = campaign.Secret;
        }

        // Both sides are settled, so every screen shows the opponent's end coins too; only the local side's tally
        // reaches this profile.
        match.SettleCoins(payout.LocalSlot, payout.EndCoins);
        match.SettleCoins(payout.OpponentSlot, payout.OpponentEndCoins);

        profile.PlayerExperience += payout.Experience;
        profile.GamesPlayed += 1;
        profile.PlayerCoins = payout.CoinsAfter;
        // Given with the rest of the rewards, so leaving before the bar has filled loses nothing.
        profile.UnspentPoints += payout.LevelPoints;
        Report(payout, services);
        if (payout.ScoreAdded is { } score) KeepScoreTotal(score, online);
        saves.Save();
    }

    static void Report(in MatchPayout payout, IGameServices services)
    {
        if (!services.IsSignedIn) return;
        var earned = payout.Achievements;
        if (earned.HasFlag(MatchAchievements.Hoarder)) services.ReportAchievement(GoogleAchievements.HOARDER);
        if (payout.ClimbsLeaderboard) ClimbLeaderboard(services);
        if (earned.HasFlag(MatchAchievements.Winner)) services.ReportAchievement(GoogleAchievements.WINNER);
        if (earned.HasFlag(MatchAchievements.Annihilation)) services.ReportAchievement(GoogleAchievements.ANNIHILATION);
        if (earned.HasFlag(MatchAchievements.Domination)) services.ReportAchievement(GoogleAchievements.DOMINATION);
        if (earned.HasFlag(MatchAchievements.PlayingWithYourself)) services.ReportAchievement(GoogleAchievements.PLAYING_WITH_YOURSELF);
    }

    // Apart from Report, whose every call would otherwise make the closure over the services, signed in or not.
    static void ClimbLeaderboard(IGameServices services) =>
        services.LoadPlayerScore(Leaderboard, score =>
        {
            if (score is { } s) services.SubmitScore(Leaderboard, s + 1);
        });

    static void KeepScoreTotal(int score, OnlineDatabase.UserDataHandle? online)
    {
        int total = Prefs.GetInt(PrefKeys.PlayerScore, 0) + score;
        Prefs.SetInt(PrefKeys.PlayerScore, total);
        ScreenServiceHooks.PostSingleScore(total.ToString(CultureInfo.InvariantCulture), online);
    }
}
