/*
 * Checks what the end-of-match window decides, pays, saves and shows. An EndWindowFixture sets up
 * the match, the profile and the services, WithWindow adds the window, and TimeUp or AutoVictory
 * then ends the match with a score and each side's experience. Rewards are paid and saved within
 * that call, while the reports to the services need a further step and the screens and the bar
 * need real time. Whatever a test wants the ending to see, such as pickups, language or match
 * type, therefore has to be set before the match is ended.
 */
using Kestra.Engine;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Player;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Tests.GUI;

public class EndGameWindowTests
{
    const int Win = K_Constants.COINS_PER_WIN, Loss = K_Constants.COINS_PER_LOSS;

    [Theory]
    // online, slot, P1, P2, result, text, screen shown
    [InlineData(false, 0, 3, 1, MatchResult.Win, "You win!", "WinScreen")]
    [InlineData(false, 0, 1, 3, MatchResult.Lose, "You lose!", "LoseScreen")]
    [InlineData(false, 0, 2, 2, MatchResult.Draw, "Draw!", null)]
    [InlineData(true, 0, 3, 1, MatchResult.Win, "You win!", "WinScreen")]
    [InlineData(true, 0, 1, 3, MatchResult.Lose, "You lose!", "LoseScreen")]
    [InlineData(true, 0, 2, 2, MatchResult.Draw, "Draw!", null)]
    [InlineData(true, 1, 1, 3, MatchResult.Win, "You win!", "WinScreen")]
    [InlineData(true, 1, 3, 1, MatchResult.Lose, "You lose!", "LoseScreen")]
    [InlineData(true, 1, 2, 2, MatchResult.Draw, "Draw!", null)]
    public void Time_up_decides_from_the_local_side_and_pays_that_sides_rewards_once(bool online, int slot, int p1, int p2, MatchResult result, string text, string? screen)
    {
        using var f = new EndWindowFixture(online, slot, coins: 1000, experience: 0).WithWindow();
        f.Pickup(slot, 30);
        // Both sides pick up the same number, so adding the wrong side's coins as well would show
        // as 30 too many.
        f.Pickup(1 - slot, 30);   // the opponent's coins are not ours
        f.TimeUp(p1, p2, p1XP: 110, p2XP: 40);

        var w = f.Window;
        Assert.True(w.RewardsPaid);
        Assert.Equal(result, w.Result);
        Assert.Equal(text, f.Label.Content);
        // A draw pays the same coins as a loss.
        int endCoins = result == MatchResult.Win ? Win : Loss;
        double coins = 1000 + 30 + endCoins;
        Assert.Equal((1000d, coins), (w.CoinsBefore, w.CoinsAfter));
        Assert.Equal(coins, f.Profile.PlayerCoins);
        // Only the online player in slot 1 takes the second amount, 40. Offline the local side is
        // the first one.
        Assert.Equal(slot == 1 && online ? 40 : 110, w.ExperienceAdded);
        Assert.Equal(w.ExperienceAdded, f.Profile.PlayerExperience);
        Assert.Equal(1, f.Profile.GamesPlayed);
        Assert.Equal(coins.ToString(), f.Coins.Content);

        // Read back before any frame has run, so the save has to happen as part of the time-up
        // event.
        var saved = f.SavedProfile();
        Assert.Equal((1, coins, (double)w.ExperienceAdded), (saved.GamesPlayed, saved.PlayerCoins, saved.PlayerExperience));

        // The screens and the draw panel: shown at the latest when the game has stopped.
        f.RealSeconds(1.1f);
        // The window stops the game by setting the time scale to 0, which is why the waits here
        // are in real seconds.
        Assert.Equal(0, f.World.Time.Scale);
        Assert.True(w.IsShown);
        Assert.Equal(1, f.Group.Alpha);
        Assert.Equal(screen == "WinScreen", f.WinScreen.ActiveSelf);
        Assert.Equal(screen == "LoseScreen", f.LoseScreen.ActiveSelf);
        // The window's own animation plays only for a draw. After a win or a loss it stays Hidden
        // and the matching screen is shown.
        Assert.Equal(screen is null ? "Show" : "Hidden", w.WindowAnimator!.GetCurrentState(0).Name);

        // Still paid once, however long the window stays up and whatever else is heard.
        f.TimeUp(p1, p2, 110, 40);
        f.AutoVictory(p1, p2);
        f.RealSeconds(2);
        Assert.Equal(coins, f.Profile.PlayerCoins);
        Assert.Equal(1, f.Profile.GamesPlayed);
        Assert.Equal(30 + 30 + 2, f.Sent.Count(e => e == GameEvent.GearPickup));   // the pickups, and each side's end coins once
    }

    [Fact]
    public void Arabic_texts_show_when_the_language_is_not_English()
    {
        using var f = new EndWindowFixture().WithWindow();
        // Switched before time is up, because the text is chosen when the result is decided.
        LocalizationManager.instance!.SwitchToArabic();
        f.TimeUp(0, 1);
        Assert.Equal(Kestra.Services.ArabicShaper.Shape("خسرت"), f.Label.Content);
        // Guards the line before it: if the shaper returned its input unchanged, that check would
        // pass without any shaping.
        Assert.NotEqual("خسرت", f.Label.Content);
    }

    /// <summary>
    /// A win by 10 to 0 or by 6 to 1 earns a second achievement on top of the winner's, and 3 to 1
    /// does not. The offline win earns only its own achievement, even at 12 to 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1, 3, "achievement_winner", null)]
    [InlineData(true, 0, 10, 0, "achievement_winner", "achievement_annihilation")]
    [InlineData(true, 0, 6, 1, "achievement_winner", "achievement_domination")]
    [InlineData(false, 0, 12, 0, "achievement_playing_with_yourself", null)]
    public void A_win_reports_its_achievements_and_climbs_the_leaderboard(bool online, int slot, int p1, int p2, string first, string? margin)
    {
        using var f = new EndWindowFixture(online, slot).WithWindow();
        f.TimeUp(p1, p2);
        f.World.Step();
        string[] all = ["achievement_winner", "achievement_annihilation", "achievement_domination", "achievement_playing_with_yourself"];
        // All four are looked up in every row, so an achievement given by mistake fails as well as
        // a missing one.
        foreach (var a in all) Assert.Equal(a == first || a == margin, f.Unlocked(a));
        Assert.Equal(1, f.Services.Scores[K_EndGameWindow.Leaderboard]);
    }

    [Fact]
    public void A_draw_or_a_loss_reports_no_win_achievement_and_a_hoard_of_coins_reports_the_hoarder()
    {
        using var f = new EndWindowFixture(online: true).WithWindow();
        f.Pickup(0, 200);
        f.TimeUp(2, 2);
        f.World.Step();
        Assert.True(f.Unlocked("achievement_hoarder"));   // 200 + the draw's 50
        Assert.False(f.Unlocked("achievement_winner"));
        // A match that is not won leaves no leaderboard entry at all, rather than a score of 0.
        Assert.False(f.Services.Scores.ContainsKey(K_EndGameWindow.Leaderboard));
    }

    [Fact]
    public void Signed_out_the_match_still_pays_and_saves_and_reports_nothing()
    {
        using var f = new EndWindowFixture(signedIn: false).WithWindow();
        // A hoard and a clear win, both of which would be reported if the player were signed in.
        f.Pickup(0, 300);
        f.TimeUp(5, 0);
        f.World.Step();
        Assert.Empty(f.Services.Achievements);
        Assert.Equal(1000 + 300 + Win, f.SavedProfile().PlayerCoins);
    }

    /// <summary>
    /// 19990 + 30 is 20020, cut to 20000. 100.7 loses its fraction before the 30 is added. Match
    /// coins can be negative: 2 - 10 is -8, and the balance stops at 0.
    /// </summary>
    [Theory]
    [InlineData(19990, 30, 20000)]        // capped at the cap
    [InlineData(25000, 30, 25000)]        // coins above the cap stay: the match's coins are not added
    [InlineData(20000, 30, 20000)]
    [InlineData(100.7, 30, 130)]          // the whole part of the balance
    [InlineData(2, -10, 0)]
    public void The_time_up_cap_never_lowers_a_balance(double before, int matchCoins, double after)
        => Assert.Equal(after, EndGameRules.PayCoins(before, matchCoins, EndGameRules.TimeUpCoinCap));

    [Fact]
    public void The_caps_at_time_up_and_after_an_automatic_victory()
    {
        // Time up caps at 20000 and an automatic victory at 99999. A balance of 30000 therefore
        // stays put in the second block but grows by the win's coins in the third. Each block
        // disposes its world before the next one is made.
        using (var f = new EndWindowFixture(coins: 19990).WithWindow())
        {
            f.TimeUp(0, 1);
            Assert.Equal(20000, f.Profile.PlayerCoins);
        }
        using (var f = new EndWindowFixture(online: true, coins: 30000).WithWindow())
        {
            f.TimeUp(3, 0);
            Assert.Equal(30000, f.Profile.PlayerCoins);
        }
        using (var f = new EndWindowFixture(online: true, coins: 30000).WithWindow())
        {
            f.AutoVictory(1, 0);
            Assert.Equal(30000 + Win, f.Profile.PlayerCoins);
        }
        using (var f = new EndWindowFixture(online: true, coins: 99990).WithWindow())
        {
            f.AutoVictory(1, 0);
            Assert.Equal(99999, f.Profile.PlayerCoins);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Time_up_and_an_automatic_victory_together_pay_once(bool timeUpFirst)
    {
        using var f = new EndWindowFixture(online: true).WithWindow();
        f.Pickup(0, 10);
        // Both endings get the same score and experience, so the expected totals do not depend on
        // which comes first, and a second payment would show in coins, experience and games
        // played.
        if (timeUpFirst) { f.TimeUp(1, 0, 100, 40); f.AutoVictory(1, 0, 100, 40); }
        else { f.AutoVictory(1, 0, 100, 40); f.TimeUp(1, 0, 100, 40); }
        f.RealSeconds(1.5f);
        Assert.Equal(1000 + 10 + Win, f.Profile.PlayerCoins);
        Assert.Equal(100, f.Profile.PlayerExperience);
        Assert.Equal(1, f.Profile.GamesPlayed);
        Assert.Equal(1, f.SavedProfile().GamesPlayed);
    }

    [Fact]
    public void An_automatic_victory_for_the_second_player_at_a_level_score_is_a_win_and_stops_the_players()
    {
        using var f = new EndWindowFixture(online: true, playerIndex: 1).WithWindow();
        // An extra object tagged Player with just its movement, to see the ending set its speed to
        // 0.
        var runner = f.World.CreateObject("runner");
        runner.Tag = "Player";
        var movement = runner.AddComponent<K_PlayerMovement>();
        f.Pickup(1, 20);
        // A total that is not zero, so that finding 7 afterwards shows it was neither added to nor
        // reset.
        Prefs.SetInt(PrefKeys.PlayerScore, 7);
        f.AutoVictory(1, 1, p1XP: 30, p2XP: 90);

        var w = f.Window;
        // Level at 1 to 1 is enough for the player in slot 1, while the same score is a loss for
        // slot 0.
        Assert.Equal(MatchResult.Win, w.Result);
        Assert.True(w.RewardsPaid);
        Assert.Equal(90, f.Profile.PlayerExperience);
        Assert.Equal(1000 + 20 + Win, f.Profile.PlayerCoins);
        // The coins named are the match's own, pickups plus the win, without the 1000 held before.
        Assert.Equal($"The enemy has disconnected. You have been awarded 90 XP and {20 + Win} coins.", f.AutoWinText.Content);
        Assert.Equal(0, movement.SpeedMultiplier);
        Assert.Equal("", f.Label.Content);
        Assert.Equal(7, Prefs.GetInt(PrefKeys.PlayerScore));   // no running score
        f.RealSeconds(1.2f);
        Assert.Equal(0, f.World.Time.Scale);
        Assert.Equal("Show", w.AutoWinAnimator!.GetCurrentState(0).Name);
        Assert.False(f.WinScreen.ActiveSelf);
        Assert.Equal("", f.XPLabel.Content);   // no bar fill
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(182.9f, true)]
    [InlineData(183.1f, false)]   // the partner's own clock had run out: the ordinary end comes instead
    public void An_automatic_victory_is_only_for_a_partner_who_left_before_time_up(float matchTime, bool autoWin)
    {
        using var f = new EndWindowFixture(online: true).WithWindow();
        // Set before the event, as the clock is compared when the partner leaves. The limit lies
        // between 182.9 and 183.1.
        f.Match.GameTimer = matchTime;
        f.AutoVictory(1, 0, p1XP: 30, p2XP: 90);
        Assert.Equal(autoWin, f.Window.AutoVictory);
        Assert.Equal(autoWin, f.Window.RewardsPaid);
        // The experience differs from the first call's, so it tells which ending paid: 30 for the
        // automatic victory, 130 for time up. A refused automatic victory pays nothing and leaves
        // the payment open for this call.
        f.TimeUp(1, 0, p1XP: 130, p2XP: 60);
        Assert.True(f.Window.RewardsPaid);
        Assert.Equal(1000 + Win, f.Profile.PlayerCoins);
        Assert.Equal(autoWin ? 30 : 130, f.Profile.PlayerExperience);
        Assert.Equal(1, f.Profile.GamesPlayed);
    }

    [Fact]
    public void The_first_player_needs_a_lead_for_an_automatic_win()
    {
        using var f = new EndWindowFixture(online: true, playerIndex: 0).WithWindow();
        f.AutoVictory(1, 1);
        Assert.Equal(MatchResult.Lose, f.Window.Result);
        Assert.Equal(1000 + Loss, f.Profile.PlayerCoins);
    }

    [Fact]
    public void The_bar_starts_inside_the_current_level_and_crosses_into_the_next()
    {
        // Ten short of level 3, then a match's 40.
        using var f = new EndWindowFixture().WithWindow();
        // Reaching level 3 costs Step(2) + Step(3) in total, so this start is inside level 2 with
        // 10 to go.
        double start = f.Step(2) + f.Step(3) - 10;
        f.Profile.PlayerExperience = start;
        Assert.Equal(2, f.Level(start));
        f.TimeUp(0, 1, p1XP: 40);
        Assert.Equal(3, f.Profile.UnspentPoints);   // paid with the rewards, not when the bar has filled

        f.World.Step();
        f.World.Step();
        // Two frames in, the bar sits near its start: the progress inside level 2 over level 3's step.
        Assert.InRange(f.Bar.Value, (f.Step(3) - 10f) / f.Step(3), (f.Step(3) - 7f) / f.Step(3));
        f.RealSeconds(1.2f);
        // Of the 40 gained, 10 finish level 2 and 30 are left, measured against the step to level
        // 4.
        Assert.Equal($"30 / {f.Step(4)}", f.XPLabel.Content);
        Assert.Equal(30f / f.Step(4), f.Bar.Value, 3);
        // Still 3: the bar passing the level boundary pays no points of its own.
        Assert.Equal(3, f.Profile.UnspentPoints);
        Assert.Equal(3, f.SavedProfile().UnspentPoints);
    }

    [Fact]
    public void Leaving_at_once_keeps_the_level_points()
    {
        using var f = new EndWindowFixture().WithWindow();
        // One point short of level 2, so the 5 gained here cross exactly one level, worth 3
        // points.
        f.Profile.PlayerExperience = f.Step(2) - 1;
        f.TimeUp(1, 0, p1XP: 5);
        // Destroyed before a single frame has run, so the bar never gets to fill. The points must
        // already have been saved with the rewards.
        Component.DestroyImmediate(f.Window.SceneObject);
        f.World.Step();
        Assert.Equal(3, f.SavedProfile().UnspentPoints);
    }

    [Fact]
    public void An_automatic_victory_grants_the_level_points_too()
    {
        using var f = new EndWindowFixture(online: true).WithWindow();
        f.Profile.PlayerExperience = f.Step(2) - 1;
        // This ending has no bar fill, so the points can come only from the payment itself.
        f.AutoVictory(1, 0, p1XP: 5);
        Assert.Equal(3, f.SavedProfile().UnspentPoints);
    }

    [Theory]
    [InlineData(24, 3)]    // the bar shows full at once; the level gained still pays
    [InlineData(25, 0)]
    [InlineData(30, 0)]
    public void Near_the_top_the_bar_is_full_and_points_stop_at_level_25(int level, int points)
    {
        using var f = new EndWindowFixture().WithWindow();
        double xp = level;   // a little over each level's rounded step
        // The total for a level is the sum of the steps from 2 upwards; level 1 costs nothing. The
        // margin added above keeps rounding from leaving the sum just under the level.
        for (int l = 2; l <= level; l++) xp += f.Step(l);
        Assert.Equal(level, f.Level(xp));
        f.Profile.PlayerExperience = xp;
        f.TimeUp(1, 0, p1XP: f.Step(level + 1));
        // The level itself goes on rising past 25; only the points stop.
        Assert.Equal(level + 1, f.Level(f.Profile.PlayerExperience));
        f.World.Step();
        f.World.Step();
        Assert.Equal(1, f.Bar.Value);
        Assert.Equal(points, f.Profile.UnspentPoints);
    }

    /// <summary>
    /// The secret survives only a win on Hard with no goal conceded: one goal against, a lower
    /// difficulty, a draw or a loss each ends it.
    /// </summary>
    [Theory]
    [InlineData(3, 0, AIDifficulty.Hard, true, true)]
    [InlineData(3, 1, AIDifficulty.Hard, true, false)]
    [InlineData(3, 0, AIDifficulty.Normal, true, false)]
    [InlineData(2, 2, AIDifficulty.Hard, false, false)]
    [InlineData(0, 1, AIDifficulty.Hard, false, false)]
    public void A_campaign_match_counts_a_defeat_and_keeps_the_secret_only_for_clean_hard_wins(int p1, int p2, AIDifficulty difficulty, bool won, bool secret)
    {
        using var f = new EndWindowFixture().WithWindow();
        f.Match.MatchType = MatchType.Campaign;
        Grid.GameManager.OfflineDifficulty = difficulty;
        // Starts as true, with two defeats counted, so that losing the secret and adding a defeat
        // are both visible. A match that is not won leaves the 2 as it is.
        f.Profile.CampaignSecret = true;
        f.Profile.CampaignDefeated = 2;
        f.TimeUp(p1, p2);
        Assert.Equal(won ? 3 : 2, f.SavedProfile().CampaignDefeated);
        Assert.Equal(secret, f.SavedProfile().CampaignSecret);
    }

    [Theory]
    [InlineData(2, 0, true, 1, 0)]
    [InlineData(2, 0, false, 0, 1)]   // the rule was broken
    [InlineData(1, 1, true, 0, 1)]    // a draw fails
    public void A_challenge_records_its_result_against_the_enemy(int p1, int p2, bool ruleKept, int successes, int failures)
    {
        using var f = new EndWindowFixture().WithWindow();
        var enemy = new K_EnemyCharacter { Id = 5 };
        // The enemy is unlocked before the match ends, so the profile has an entry for it, the one
        // read back below as ChallengeStats[0].
        Grid.SaveStateManager.UnlockEnemy(5);
        f.Match.MatchType = MatchType.Challenge;
        f.Match.EnemyCharacter = enemy;
        f.Match.ChallengeSuccess = ruleKept;
        f.TimeUp(p1, p2);
        var stats = Grid.SaveStateManager.GetChallengeStats(5);
        Assert.Equal((successes, failures), ((int)stats.X, (int)stats.Y));
        var saved = f.SavedProfile().ChallengeStats[0];
        // The saved entry holds successes in Y and failures in Z, one place further along than the
        // X and Y of GetChallengeStats.
        Assert.Equal((successes, failures), ((int)saved.Y, (int)saved.Z));
    }

    /// <summary>
    /// The score is 1 to 0 in every row, so possession alone decides. 51 against 49 breaks the
    /// rule, while an even 50 each still keeps it.
    /// </summary>
    [Theory]
    [InlineData(true, 51f, 49f, 0, 1)]
    [InlineData(false, 51f, 49f, 0, 1)]
    [InlineData(true, 50f, 50f, 1, 0)]
    [InlineData(false, 50f, 50f, 1, 0)]
    public void A_less_possession_challenge_is_judged_before_the_result_whatever_the_listener_order(bool trackerFirst, float mine, float theirs, int successes, int failures)
    {
        using var f = new EndWindowFixture();
        var enemy = new K_EnemyCharacter { Id = 4 };
        Grid.SaveStateManager.UnlockEnemy(4);
        var m = f.Match;
        m.MatchType = MatchType.Challenge;
        m.ChallengeType = ChallengeType.LessBallPossession;
        m.ChallengeSuccess = true;
        m.EnemyCharacter = enemy;
        // What the challenge text does with a failure.
        m.EventManager.RegisterListener(GameEvent.ChallengeFailed, _ => m.ChallengeSuccess = false);
        K_StatisticsTracking Tracker()
        {
            var t = f.World.CreateObject("MyStatistics").AddComponent<K_StatisticsTracking>();
            t.OwnerPlayer = true;
            f.World.Step();   // it registers when it first runs
            return t;
        }
        // Listeners are registered in one order or the other. In the second case the window gets a
        // step of its own first, so that it is surely listening before the tracker is. The verdict
        // has to be the same both ways.
        if (trackerFirst) { Tracker(); f.WithWindow(); }
        else { f.WithWindow(); f.World.Step(); Tracker(); }
        m.P1BallOwnership = mine;
        m.P2BallOwnership = theirs;
        f.TimeUp(1, 0);
        var stats = Grid.SaveStateManager.GetChallengeStats(4);
        Assert.Equal((successes, failures), ((int)stats.X, (int)stats.Y));
        // A broken rule is announced exactly once, and a kept one not at all.
        Assert.Equal(failures, f.Sent.Count(e => e == GameEvent.ChallengeFailed));
    }

    [Fact]
    public void The_running_score_total_adds_each_matchs_score_label()
    {
        using var f = new EndWindowFixture().WithWindow();
        // The running total is taken from this label's text, so it is set by hand next to the
        // score passed to TimeUp. The three matches add 4, 2 and 0, which makes 6.
        f.Score.Content = "4";
        f.TimeUp(4, 1);
        Assert.Equal(4, Prefs.GetInt(PrefKeys.PlayerScore));
        NextMatch();
        f.Score.Content = "2";
        f.TimeUp(2, 1);
        Assert.Equal(6, Prefs.GetInt(PrefKeys.PlayerScore));
        NextMatch();
        f.Score.Content = "two";   // not a whole number: counts as 0
        f.TimeUp(0, 1);
        Assert.Equal(6, Prefs.GetInt(PrefKeys.PlayerScore));
        Assert.Equal(3, f.SavedProfile().GamesPlayed);

        void NextMatch()
        {
            // A window pays only once, so each match needs a new one. The old one is destroyed at
            // once, so that it is gone before the next TimeUp.
            Component.DestroyImmediate(f.Window.SceneObject);
            f.WithWindow();
        }
    }

    [Fact]
    public void A_spill_gives_back_only_the_spilling_sides_own_pickups_and_never_the_saved_coins()
    {
        using var f = new EndWindowFixture(coins: 1000).WithWindow();
        var me = f.Player(0);
        var them = f.Player(1);
        me.CoinPool = them.CoinPool = new BarePool(f.World);
        f.World.Step();
        f.Match.CollectCoin(0);
        f.Match.CollectCoin(0);
        me.BarfCoins(42);     // draws 3 to 5: only the 2 picked up can go
        them.BarfCoins(42);   // picked up nothing: spills nothing
        var mine = f.Match.CoinAccount(0)!;
        // Tally is what was picked up less what was spilled, 2 - 2 = 0, and it does not go below
        // zero.
        Assert.Equal((2, 2, 0), (mine.Picked, mine.Spilled, mine.Tally));
        Assert.Equal((0, 0), (f.Match.CoinAccount(1)!.Spilled, f.Match.CoinAccount(1)!.Tally));
        Assert.Equal(1000, f.Profile.PlayerCoins);
        f.TimeUp(0, 1);
        // With the tally back at 0, the match is worth only the coins for losing.
        Assert.Equal(Loss, f.Window.MatchCoins);
        Assert.Equal(1000 + Loss, f.Profile.PlayerCoins);
    }

    [Fact]
    public void The_buttons_leave_restart_after_an_ad_and_pay_the_share_bonus_once_per_match()
    {
        using var f = new EndWindowFixture().WithWindow();
        var old = f.Match;
        old.MatchType = MatchType.Challenge;
        f.TimeUp(1, 0);
        // Taken after the match has paid, so that the two shares can be told apart from the
        // rewards: together they add 50, not 100.
        double paid = f.Profile.PlayerCoins;
        f.Window.ShareOnFacebook();
        f.Window.ShareOnFacebook();
        Assert.Equal(paid + 50, f.SavedProfile().PlayerCoins);

        f.Window.trywithvideo();   // no ads manager in this scene: logs and nothing changes
        Assert.Same(old, Grid.GameManager.CurrentInstance);

        f.RealSeconds(1.2f);
        // Shows that the game really is stopped, so the scale of 1 after returnafter has to come
        // from that call.
        Assert.Equal(0, f.World.Time.Scale);
        f.Window.returnafter();
        Assert.Equal(1, f.World.Time.Scale);
        var fresh = Grid.GameManager.CurrentInstance;
        Assert.NotSame(old, fresh);
        // The restart makes a new instance that does not carry over the old match type: the
        // Challenge becomes a SingleMatch with id -1.
        Assert.Equal((-1, MatchType.SingleMatch), (fresh.GameId, fresh.MatchType));
        Assert.True(f.World.RunUntil(() => f.World.ActiveScene?.Index == (int)LevelIndex.Game, 10));
    }

    [Fact]
    public void Leaving_goes_back_to_the_menu_of_the_match_type()
    {
        using var f = new EndWindowFixture();
        // The match type picks the menu to go back to; a campaign match leads to the campaign
        // browser.
        f.Match.MatchType = MatchType.Campaign;
        f.World.LoadScene((int)LevelIndex.Game);
        f.World.Step();
        f.WithWindow();
        f.TimeUp(1, 0);
        f.RealSeconds(1.2f);
        f.Window.OnDFClick();
        f.World.Step();
        Assert.Equal((int)LevelIndex.CampaignBrowser, f.World.ActiveScene?.Index);
        // The time scale has to be put back on leaving, or the menu would open in a stopped game.
        Assert.Equal(1, f.World.Time.Scale);
    }
}

/// <summary>Hands out plain objects as coins: enough for a spill to count what it put on the pitch.</summary>
sealed class BarePool(World world) : ICoinPool
{
    /// <summary>
    /// Makes a new object on each call and never returns null, so the pool never limits a spill.
    /// What limits it is the draw and the side's own pickups.
    /// </summary>
    public SceneObject? GetCoin() => world.CreateObject("coin");
}
