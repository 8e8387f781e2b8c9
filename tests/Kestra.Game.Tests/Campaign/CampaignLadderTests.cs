/*
 * Tests the campaign ladder, whose state is two profile counters: enemies defeated and slots
 * shown. Some tests call the pure rules that turn those counters into a step for each slot and a
 * scroll position into a difficulty. Others store a profile, open the campaign screen and run
 * frames, then compare portraits, counters and saved preferences. When the two counters are equal
 * a win has still to be played out; when shown is one ahead, the screen has nothing new to show.
 */
using Kestra.Engine;
using Kestra.Game.Campaign;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.Tests.Campaign;

public class CampaignLadderTests
{
    /// <summary>
    /// Enough frames for the beaten enemy to fall and the next one to be revealed, so portrait
    /// states are read only once they have settled.
    /// </summary>
    const int Frames = 200;

    // Eight ordinary enemies drawn in order, and the ladder's two counters.
    static void SetLadder(ScreenWorld w, int defeated, int shown)
    {
        // Call this before opening the screen, which works out each avatar's step from these
        // values as it loads.
        w.Profile.CampaignEnemies = [1, 2, 3, 4, 5, 6, 7, 8];
        w.Profile.CampaignDefeated = defeated;
        w.Profile.CampaignShown = shown;
    }

    /// <summary>
    /// Each letter is one slot: capitals are played out, small letters show the result at once and
    /// a dot is hidden. With 3 defeated and 3 shown, slot 2 still has to fall and slot 3 waits
    /// hidden. With 3 and 4, the fall has been seen and slot 3 simply stands revealed.
    /// </summary>
    [Theory]
    // D, S, the steps of slots 0 to 9
    [InlineData(0, 0, "R.........")]
    [InlineData(0, 1, "r.........")]
    [InlineData(3, 3, "ddD.......")]
    [InlineData(3, 4, "dddr......")]
    [InlineData(1, 1, "D.........")]
    [InlineData(9, 9, "ddddddddD.")]
    [InlineData(9, 10, "dddddddddr")]
    public void Each_slots_step_follows_from_the_counters_alone(int defeated, int shown, string steps)
    {
        var expected = steps.Select(c => c switch
        {
            'R' => AvatarStep.Reveal, 'r' => AvatarStep.InstantReveal, 'D' => AvatarStep.Defeat, 'd' => AvatarStep.InstantDefeat, _ => AvatarStep.Hidden,
        });
        Assert.Equal(expected, Enumerable.Range(0, CampaignLadder.SlotCount).Select(slot => CampaignLadder.StepFor(slot, defeated, shown)));
    }

    /// <summary>
    /// Positions 1 to 9 fall into three bands of three. Position 0 comes before the first enemy and
    /// 10 is the boss, so neither has a difficulty.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, AIDifficulty.Easy)]
    [InlineData(3, AIDifficulty.Easy)]
    [InlineData(4, AIDifficulty.Normal)]
    [InlineData(6, AIDifficulty.Normal)]
    [InlineData(7, AIDifficulty.Hard)]
    [InlineData(9, AIDifficulty.Hard)]
    [InlineData(10, null)]
    public void The_scroll_position_sets_the_difficulty(int position, AIDifficulty? difficulty) =>
        Assert.Equal(difficulty, CampaignLadder.DifficultyAt(position));

    [Fact]
    public void A_fresh_profile_draws_and_saves_its_ladder_and_reveals_the_first_enemy_only()
    {
        using var w = new ScreenWorld();
        Assert.False(CampaignLadder.IsDrawn(w.Profile.CampaignEnemies));
        w.Open(LevelIndex.CampaignBrowser);
        var ladder = w.Profile.CampaignEnemies;
        // Both sides are sorted because the draw order is random: each possible enemy must appear
        // exactly once, in whatever order.
        Assert.Equal(w.Roster.PossibleEnemies.Select(e => e.Id).Order(), ladder.Order());
        // Compared before any further frames run, so the draw must be saved as part of opening the
        // screen.
        Assert.Equal(ladder, w.SavedProfile().CampaignEnemies);

        w.World.RunFrames(Frames);
        var avatars = w.Avatars();
        Assert.Equal(CampaignLadder.SlotCount, avatars.Length);
        Assert.Equal(AvatarStep.Reveal, avatars[0].Step);
        Assert.All(avatars.Skip(1), a => Assert.Equal(AvatarStep.Hidden, a.Step));
        Assert.Equal("Revealed", ScreenWorld.PortraitState(avatars[0]));
        Assert.All(avatars.Skip(1), a => Assert.Equal("Hidden", ScreenWorld.PortraitState(a)));
        Assert.Equal(1, w.Profile.CampaignShown);
        Assert.Equal(0, w.Profile.CampaignDefeated);
        // The slot shows the ladder's first drawn enemy, not the scene's own.
        Assert.Equal(ladder[0], avatars[0].Character!.Id);
        Assert.Equal(avatars[0].Character!.Name, avatars[0].PlayerName!.Content);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.NumberDefeated));
        Assert.False(K_CampaignManager.ins!.BossButton!.ActiveSelf);
        Assert.Empty(w.Errors());
    }

    [Fact]
    public void A_drawn_ladder_is_kept_as_it_is()
    {
        using var w = new ScreenWorld();
        int[] drawn = [8, 7, 6, 5, 4, 3, 2, 1];
        w.Profile.CampaignEnemies = [.. drawn];
        w.Profile.CampaignDefeated = 2;
        w.Profile.CampaignShown = 3;
        w.Open(LevelIndex.CampaignBrowser, Frames);
        Assert.Equal(drawn, w.Profile.CampaignEnemies);
        // The drawn order runs from 8 down, so slot 2 holds enemy 6. The last two slots are filled
        // from the roster and are not part of the drawn list.
        Assert.Equal(6, w.Avatars()[2].Character!.Id);
        Assert.Equal(w.Roster.FinalEnemy, w.Avatars()[CampaignLadder.FinalSlot].Character);
        Assert.Equal(w.Roster.Genzo, w.Avatars()[CampaignLadder.BossSlot].Character);
    }

    /// <summary>
    /// Here k is the slot of the enemy just beaten. For k = 2 both counters start at 3, slot 2
    /// falls, slot 3 is revealed, shown becomes 4 and the difficulty is Normal.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(7)]
    public void After_a_win_the_beaten_enemy_falls_then_the_next_is_revealed_and_the_ladder_scrolls_to_it(int k)
    {
        using var w = new ScreenWorld();
        SetLadder(w, defeated: k + 1, shown: k + 1);
        // Set beforehand so that the later check proves the ladder wrote the preference and did
        // not just find it there.
        Prefs.SetInt(PrefKeys.AIDifficulty, 9);
        w.Open(LevelIndex.CampaignBrowser);
        var avatars = w.Avatars();
        Assert.Equal(AvatarStep.Defeat, avatars[k].Step);
        Assert.All(avatars.Take(k), a => Assert.Equal(AvatarStep.InstantDefeat, a.Step));
        Assert.All(avatars.Skip(k + 1), a => Assert.Equal(AvatarStep.Hidden, a.Step));
        // Shown has not moved yet: the reveal counts only once it is played, after the fall.
        Assert.Equal(k + 1, w.Profile.CampaignShown);
        Assert.Equal(K_EnemyCampaignAvatar.DefeatedText, avatars[k].PlayerName!.Content);

        w.World.RunFrames(Frames);
        Assert.Equal("Defeated", ScreenWorld.PortraitState(avatars[k]));
        // The puff may already be over by now, so having played counts as well as still playing.
        Assert.True(avatars[k].PoofSystem!.IsPlaying || avatars[k].PoofSystem!.PlayCount > 0);
        Assert.Equal("Revealed", ScreenWorld.PortraitState(avatars[k + 1]));
        Assert.Equal(k + 2, w.Profile.CampaignShown);
        Assert.Equal(k + 2, w.Find("Ladder").GetComponent<Animator>()!.GetInteger("Position"));
        Assert.Equal((int)CampaignLadder.DifficultyAt(k + 2)!, Prefs.GetInt(PrefKeys.AIDifficulty));
        Assert.Equal(k + 1, Prefs.GetInt(PrefKeys.NumberDefeated));
        Assert.All(avatars.Skip(k + 2), a => Assert.Equal("Hidden", ScreenWorld.PortraitState(a)));
    }

    [Fact]
    public void A_profile_whose_reveals_fell_behind_its_wins_still_reveals_the_next_enemy()
    {
        using var w = new ScreenWorld();
        SetLadder(w, defeated: 3, shown: 1);
        w.Open(LevelIndex.CampaignBrowser, Frames);
        var avatars = w.Avatars();
        Assert.Equal("Defeated", ScreenWorld.PortraitState(avatars[2]));
        Assert.Equal("Revealed", ScreenWorld.PortraitState(avatars[3]));
        // Shown jumps from 1 to 4, one past the three wins. Adding one for the new reveal would
        // leave it at 2.
        Assert.Equal(4, w.Profile.CampaignShown);
    }

    [Fact]
    public void After_a_loss_everything_shows_at_once_and_nothing_changes()
    {
        using var w = new ScreenWorld();
        SetLadder(w, defeated: 3, shown: 4);
        w.Open(LevelIndex.CampaignBrowser, Frames);
        var avatars = w.Avatars();
        Assert.All(avatars.Take(3), a => Assert.Equal("Defeated", ScreenWorld.PortraitState(a)));
        Assert.Equal("Revealed", ScreenWorld.PortraitState(avatars[3]));
        Assert.Equal(AvatarStep.InstantReveal, avatars[3].Step);
        Assert.All(avatars.Skip(4), a => Assert.Equal("Hidden", ScreenWorld.PortraitState(a)));
        Assert.Equal(4, w.Profile.CampaignShown);
        Assert.Equal(3, w.Profile.CampaignDefeated);
        // No puff may play for any avatar, since these defeats were seen on an earlier visit.
        Assert.All(avatars, a => Assert.Equal(0, a.PoofSystem!.PlayCount));
        Assert.Equal(4, w.Find("Ladder").GetComponent<Animator>()!.GetInteger("Position"));
    }

    [Fact]
    public void Nine_enemies_beaten_reveal_the_boss_and_its_button()
    {
        using var w = new ScreenWorld();
        SetLadder(w, defeated: 9, shown: 9);
        w.Open(LevelIndex.CampaignBrowser, Frames);
        var boss = w.Avatars()[CampaignLadder.BossSlot];
        Assert.Equal(w.Roster.Genzo, boss.Character);
        Assert.Equal("Revealed", ScreenWorld.PortraitState(boss));
        Assert.Equal("Genzo", boss.PlayerName!.Content);
        // Slot 9 is the boss, so revealing it brings shown to 10, the full ladder. That is also
        // when the boss button becomes active.
        Assert.Equal(10, w.Profile.CampaignShown);
        Assert.True(w.Find(GameContent.BossButtonName).ActiveInHierarchy);
        Assert.Equal(9, Prefs.GetInt(PrefKeys.NumberDefeated));
    }

    [Fact]
    public void A_second_profile_load_does_not_run_the_ladder_again()
    {
        using var w = new ScreenWorld();
        w.Open(LevelIndex.CampaignBrowser, Frames);
        Assert.Equal(1, w.Profile.CampaignShown);
        // The screen has already handled its load. Running again would risk counting the first
        // enemy's reveal twice, so shown must stay at 1.
        Grid.GameManager.CurrentInstance.EventManager.SendEvent(GameEvent.SaveStateLoaded);
        w.World.RunFrames(Frames);
        Assert.Equal(1, w.Profile.CampaignShown);
        Assert.Equal("Revealed", ScreenWorld.PortraitState(w.Avatars()[0]));
    }

    [Fact]
    public void The_outcome_does_not_depend_on_the_order_the_avatars_run_in()
    {
        // Builds the ladder by hand in a fresh world, creating the avatars from slot 0 up or from
        // slot 9 down. The result joins each avatar's step and character with the saved number
        // defeated, so a difference in any of them makes the two strings differ.
        string Outcome(bool reversed)
        {
            using var w = new ScreenWorld();
            SetLadder(w, defeated: 9, shown: 9);
            var manager = new SceneObject("Manager").AddComponent<K_CampaignManager>();
            manager.PossibleEnemies = [.. w.Roster.PossibleEnemies];
            manager.FinalEnemy = w.Roster.FinalEnemy;
            manager.Genzo = w.Roster.Genzo;
            var slots = Enumerable.Range(0, CampaignLadder.SlotCount);
            foreach (int slot in reversed ? slots.Reverse() : slots)
            {
                var a = new SceneObject("Avatar" + slot).AddComponent<K_EnemyCampaignAvatar>();
                // The slot and manager are assigned before the first frame, so each avatar has
                // them when it starts to run.
                a.LevelIndex = slot;
                a.CampaignManager = manager;
            }
            w.World.RunFrames(3);
            return string.Join(",", w.Avatars().Select(a => $"{a.Step}:{a.Character?.AssetName}")) + "|" + Prefs.GetInt(PrefKeys.NumberDefeated);
        }
        Assert.Equal(Outcome(false), Outcome(true));
    }
}
