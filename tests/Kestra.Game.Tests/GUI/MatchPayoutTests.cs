using Kestra.Game.GUI;
using Kestra.Game.Managers;
using Kestra.Game.PowerUps;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Tests.GUI;

public class MatchPayoutTests
{
    const int Win = K_Constants.COINS_PER_WIN, Loss = K_Constants.COINS_PER_LOSS;
    const MatchAchievements None = MatchAchievements.None, Winner = MatchAchievements.Winner,
        Domination = MatchAchievements.Domination, Annihilation = MatchAchievements.Annihilation, Alone = MatchAchievements.PlayingWithYourself;

    /// <summary>An ordinary single match ending at time-up, offline, with 1000 coins and no experience.</summary>
    static MatchEnd End(bool partnerLeft = false, bool online = false, int slot = 0, int p1 = 0, int p2 = 0) => new()
    {
        PartnerLeft = partnerLeft,
        Online = online,
        LocalSlot = slot,
        P1Score = p1,
        P2Score = p2,
        P1XP = 110,
        P2XP = 40,
        MatchType = MatchType.SingleMatch,
        ProfileCoins = 1000,
        ScoreText = "3",
        LocalCoins = new MatchCoinAccount(),
    };

    [Theory]
    // partner left, online, slot, P1, P2 -> result, end coins, opponent's end coins, experience, achievements
    [InlineData(false, false, 0, 3, 1, MatchResult.Win, Win, Loss, 110, Alone)]
    [InlineData(false, false, 0, 1, 3, MatchResult.Lose, Loss, Win, 110, None)]
    [InlineData(false, false, 0, 2, 2, MatchResult.Draw, Loss, Loss, 110, None)]
    [InlineData(false, true, 0, 6, 1, MatchResult.Win, Win, Loss, 110, Winner | Domination)]
    [InlineData(false, true, 1, 1, 3, MatchResult.Win, Win, Loss, 40, Winner)]
    [InlineData(false, true, 1, 0, 10, MatchResult.Win, Win, Loss, 40, Winner | Annihilation)]
    [InlineData(false, true, 1, 3, 1, MatchResult.Lose, Loss, Win, 40, None)]
    [InlineData(false, true, 1, 2, 2, MatchResult.Draw, Loss, Loss, 40, None)]
    // An automatic victory: no draw, the second player wins a level score, the one who left is paid nothing more,
    // and a win counts as a real one even offline.
    [InlineData(true, true, 0, 1, 0, MatchResult.Win, Win, 0, 110, Winner)]
    [InlineData(true, true, 0, 1, 1, MatchResult.Lose, Loss, 0, 110, None)]
    [InlineData(true, true, 1, 1, 1, MatchResult.Win, Win, 0, 40, Winner)]
    [InlineData(true, true, 1, 2, 1, MatchResult.Lose, Loss, 0, 40, None)]
    [InlineData(true, false, 0, 7, 2, MatchResult.Win, Win, 0, 110, Winner | Domination)]
    public void The_result_is_the_local_sides_and_each_side_is_paid_by_its_own(bool partnerLeft, bool online, int slot, int p1, int p2,
        MatchResult result, int endCoins, int opponentEndCoins, float experience, MatchAchievements achievements)
    {
        var payout = MatchPayout.Decide(End(partnerLeft, online, slot, p1, p2));

        Assert.Equal(result, payout.Result);
        Assert.Equal(partnerLeft, payout.AutoVictory);
        Assert.Equal((slot, 1 - slot), (payout.LocalSlot, payout.OpponentSlot));
        Assert.Equal((endCoins, opponentEndCoins), (payout.EndCoins, payout.OpponentEndCoins));
        Assert.Equal(endCoins, payout.MatchCoins);
        Assert.Equal(1000 + endCoins, payout.CoinsAfter);
        Assert.Equal(experience, payout.Experience);
        Assert.Equal(achievements, payout.Achievements);
        Assert.Equal(result == MatchResult.Win, payout.ClimbsLeaderboard);
        // Only an ordinary end keeps the running score and logs the result.
        Assert.Equal(partnerLeft ? null : (int?)3, payout.ScoreAdded);
        Assert.Equal(partnerLeft ? null : result.ToString(), payout.Analytics?.Name);
    }

    [Theory]
    // partner left, balance, coins picked up, goal coins -> the match's coins, the cap, the balance after
    [InlineData(false, 1000, 30, 0, 30 + Win, 20000, 1000 + 30 + Win)]
    [InlineData(false, 19990, 5, 0, 5 + Win, 20000, 20000)]        // capped
    [InlineData(false, 25000, 5, 0, 5 + Win, 20000, 25000)]        // above the cap: kept as it is
    [InlineData(false, 100.7, 0, 0, Win, 20000, 100 + Win)]         // the whole part of the balance
    [InlineData(true, 30000, 0, 0, Win, 99999, 30000 + Win)]        // the automatic victory's cap
    [InlineData(true, 99990, 5, 0, 5 + Win, 99999, 99999)]
    [InlineData(false, 1000, 100, 100, 200 + Win, 20000, 1000 + 200 + Win)]
    public void The_coins_are_the_local_sides_tally_under_the_ends_cap(bool partnerLeft, double balance, int picked, int goalCoins,
        int matchCoins, int cap, double after)
    {
        var account = new MatchCoinAccount();
        for (int i = 0; i < picked; i++) account.Pick();
        account.AddGoalCoins(goalCoins);
        var payout = MatchPayout.Decide(End(partnerLeft, online: true, p1: 1) with { ProfileCoins = balance, LocalCoins = account });

        Assert.Equal(matchCoins, payout.MatchCoins);
        Assert.Equal((cap, balance, after), (payout.CoinCap, payout.CoinsBefore, payout.CoinsAfter));
        Assert.Equal(matchCoins >= MatchPayout.HoarderCoins, payout.Achievements.HasFlag(MatchAchievements.Hoarder));
        Assert.Equal(picked + goalCoins, account.Tally);   // only read
    }

    [Fact]
    public void End_coins_already_booked_are_not_paid_twice_and_a_slot_without_coins_is_paid_none()
    {
        var account = new MatchCoinAccount();
        account.Pick();
        account.Settle(Loss);
        Assert.Equal(1 + Loss, MatchPayout.Decide(End(p1: 1) with { LocalCoins = account }).MatchCoins);
        var none = MatchPayout.Decide(End(p1: 1) with { LocalCoins = null });
        Assert.Equal((0, 1000d), (none.MatchCoins, none.CoinsAfter));
    }

    [Theory]
    // kind of match, partner left, P1, P2, the rule kept, enemy -> the challenge recorded (null: none) and its success
    [InlineData(MatchType.Challenge, false, 2, 0, true, 5, true, true)]
    [InlineData(MatchType.Challenge, false, 2, 0, false, 5, true, false)]    // the rule was broken
    [InlineData(MatchType.Challenge, false, 1, 1, true, 5, true, false)]     // a draw fails
    [InlineData(MatchType.Challenge, false, 0, 1, true, 5, true, false)]
    [InlineData(MatchType.Challenge, false, 2, 0, true, null, true, true)]   // no enemy: the payer says so
    [InlineData(MatchType.Challenge, true, 2, 0, true, 5, false, false)]     // an automatic victory records nothing
    [InlineData(MatchType.SingleMatch, false, 2, 0, true, 5, false, false)]
    public void A_challenge_records_a_win_that_kept_its_rule(MatchType type, bool partnerLeft, int p1, int p2, bool ruleKept, int? enemy,
        bool recorded, bool success)
    {
        var payout = MatchPayout.Decide(End(partnerLeft, p1: p1, p2: p2) with { MatchType = type, ChallengeSuccess = ruleKept, EnemyId = enemy });
        Assert.Equal(recorded ? new MatchPayout.ChallengeResult(enemy, success) : (MatchPayout.ChallengeResult?)null, payout.Challenge);
        Assert.Null(payout.Campaign);
    }

    [Theory]
    // partner left, P1, P2, hard, secret before -> recorded, defeated, secret after
    [InlineData(false, 3, 0, true, true, true, true, true)]
    [InlineData(false, 3, 1, true, true, true, true, false)]
    [InlineData(false, 3, 0, false, true, true, true, false)]
    [InlineData(false, 3, 0, true, false, true, true, false)]
    [InlineData(false, 2, 2, true, true, true, false, false)]   // a draw clears the secret
    [InlineData(false, 0, 1, true, true, true, false, false)]
    [InlineData(true, 3, 0, true, true, false, false, false)]   // an automatic victory records nothing
    public void A_campaign_counts_a_defeat_and_keeps_the_secret_only_for_clean_hard_wins(bool partnerLeft, int p1, int p2, bool hard,
        bool secret, bool recorded, bool defeated, bool secretAfter)
    {
        var payout = MatchPayout.Decide(End(partnerLeft, p1: p1, p2: p2) with { MatchType = MatchType.Campaign, Hard = hard, CampaignSecret = secret });
        Assert.Equal(recorded ? new MatchPayout.CampaignResult(defeated, secretAfter) : (MatchPayout.CampaignResult?)null, payout.Campaign);
        Assert.Null(payout.Challenge);
    }

    [Theory]
    // experience before, the match's -> where the bar starts, the level points
    [InlineData(0, 110, 0, 3)]         // level 1 to 2
    [InlineData(250.9, 40, 250, 0)]    // the bar starts from the whole part; level 3 stays 3
    [InlineData(199, 210, 199, 9)]     // level 2 to 5 (at 409 the levels run 100 apart)
    [InlineData(2350, 100, 2350, 3)]   // level 24 to 25 still pays
    [InlineData(2450, 500, 2450, 0)]   // from level 25 on, none
    public void Level_points_are_paid_for_the_levels_the_match_climbed(double before, int experience, float barStart, int points)
    {
        static int Level(double xp) => 1 + (int)(xp / 100);
        var payout = MatchPayout.Decide(End() with { ProfileExperience = before, P1XP = experience, LevelOf = Level });
        Assert.Equal((barStart, (float)experience, points), (payout.ExperienceBefore, payout.Experience, payout.LevelPoints));
        Assert.Equal(0, MatchPayout.Decide(End() with { ProfileExperience = before, P1XP = experience }).LevelPoints);   // no level curve
    }

    [Theory]
    [InlineData("4", 4)]
    [InlineData("-2", -2)]
    [InlineData("two", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void The_score_label_adds_its_whole_number_to_the_running_total(string? text, int added)
        => Assert.Equal(added, MatchPayout.Decide(End() with { ScoreText = text }).ScoreAdded);
}
