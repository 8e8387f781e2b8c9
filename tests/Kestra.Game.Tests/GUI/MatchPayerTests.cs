/*
 * Checks that MatchPayer.Pay carries out a decided payout and that the match's coin accounts keep
 * their rules. Coins are picked up first, then DecideResult closes both accounts,
 * MatchPayout.Decide works out the sums, and Pay settles the accounts, updates the profile and
 * saves. SaveCounter stands between the fixture and the disk to count the profile saves.
 */
using Kestra.Engine;
using Kestra.Tests;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.GUI;

public class MatchPayerTests
{
    const int Win = K_Constants.COINS_PER_WIN, Loss = K_Constants.COINS_PER_LOSS;

    /// <summary>
    /// With the partner gone the opponent gets 0 end coins, whatever the score. In the last row
    /// slot 1 is the local side at 1 to 1, a level score that counts as its win once the partner
    /// has left.
    /// </summary>
    [Theory]
    // partner left, slot, P1, P2 -> the opponent's end coins
    [InlineData(false, 0, 2, 1, Loss)]
    [InlineData(false, 1, 2, 1, Win)]
    [InlineData(true, 0, 2, 1, 0)]
    [InlineData(true, 1, 1, 1, 0)]
    public void A_payout_settles_both_sides_pays_the_local_one_into_the_profile_and_saves_once(bool partnerLeft, int slot, int p1, int p2, int opponentEndCoins)
    {
        var files = new SaveCounter();
        using var f = new EndWindowFixture(online: true, playerIndex: slot, coins: 1000, experience: 0, files: files);
        // The two sides pick up different amounts, 12 and 7, so paying the wrong account shows in
        // the tallies. This has to come before DecideResult, because a closed account takes no
        // more pickups.
        f.Pickup(slot, 12);
        f.Pickup(1 - slot, 7);
        var match = f.Match;
        match.DecideResult();
        var payout = MatchPayout.Decide(new MatchEnd
        {
            PartnerLeft = partnerLeft,
            Online = true,
            LocalSlot = slot,
            P1Score = p1,
            P2Score = p2,
            P1XP = 80,
            P2XP = 30,
            ProfileCoins = f.Profile.PlayerCoins,
            ProfileExperience = f.Profile.PlayerExperience,
            LocalCoins = match.CoinAccount(slot),
            LevelOf = Grid.GameManager.LevelManager!.GetLevel,
        });
        // The count so far is the baseline, so saves made during the setup are not charged to Pay.
        int saves = files.Saves;
        // Listening starts after the pickups, so only the announcements made by Pay are heard.
        var heard = f.Hear(GameEvent.GearPickup);

        MatchPayer.Pay(payout, match, Grid.SaveStateManager, f.Services);

        Assert.Equal(saves + 1, files.Saves);
        var mine = match.CoinAccount(slot)!;
        var theirs = match.CoinAccount(1 - slot)!;
        Assert.True(mine.Settled && theirs.Settled);
        Assert.Equal((payout.EndCoins, opponentEndCoins), (mine.EndCoins, theirs.EndCoins));
        Assert.Equal(payout.MatchCoins, mine.Tally);
        Assert.Equal(7 + opponentEndCoins, theirs.Tally);
        Assert.Equal(opponentEndCoins > 0 ? 2 : 1, heard.Count);   // each paid side's end coins, announced once
        var saved = f.SavedProfile();
        Assert.Equal((1000 + 12 + payout.EndCoins, (double)payout.Experience, 1),
            (saved.PlayerCoins, saved.PlayerExperience, saved.GamesPlayed));
        Assert.Equal(payout.CoinsAfter, f.Profile.PlayerCoins);
        Assert.Equal(payout.LevelPoints, saved.UnspentPoints);
    }

    [Fact]
    public void Deciding_the_result_closes_both_accounts_and_only_the_end_coins_are_booked_after_it_once()
    {
        using var f = new EndWindowFixture();
        var match = f.Match;
        f.Pickup(0, 3);
        f.Pickup(1, 2);
        match.DecideResult();

        Assert.True(match.ResultDecided);
        Assert.True(match.CoinAccount(0)!.Closed && match.CoinAccount(1)!.Closed);
        Assert.False(match.CollectCoin(0));
        // A closed account has nothing to spill either, although slot 1 still holds 2 coins.
        Assert.Equal(0, match.SpillLimit(1, 5));
        Assert.Equal(3 + Win, match.SettleCoins(0, Win));
        Assert.Equal(3 + Win, match.SettleCoins(0, Win));   // a match pays its end once
        // End coins are kept apart from pickups: slot 0 still shows 3 picked. Slot 1 was not
        // settled, so its tally is still its 2 pickups.
        Assert.Equal((3, 2), (match.CoinAccount(0)!.Picked, match.CoinAccount(1)!.Tally));
    }

    [Fact]
    public void Settling_decides_the_result_when_nothing_had()
    {
        // DecideResult is not called here. Settling slot 0 must decide the result itself, which
        // also closes the account of slot 1.
        using var f = new EndWindowFixture();
        f.Pickup(1, 4);
        f.Match.SettleCoins(0, Loss);
        Assert.True(f.Match.ResultDecided);
        Assert.False(f.Match.CollectCoin(1));
        Assert.Equal(4, f.Match.CoinAccount(1)!.Tally);
    }

    /// <summary>The machine's disk, counting the times the profile file is written anew.</summary>
    sealed class SaveCounter : PassThroughFiles
    {
        public int Saves { get; private set; }

        public override void WriteNew(string path, ReadOnlySpan<byte> bytes)
        {
            // The profile is first written under a temporary name that starts like this, so one
            // such write is one save. The bytes still go on to the real disk, where SavedProfile
            // reads them back.
            if (Path.GetFileName(path).StartsWith("save.dat.tmp", StringComparison.Ordinal)) Saves++;
            base.WriteNew(path, bytes);
        }
    }
}
