/*
 * Drives the campaign screen inside a booted game world on a virtual clock: a ladder and progress
 * go into the profile, the screen is opened, a button is pressed by name, and the match then held
 * by the game manager is checked. Setting the profile comes before opening, because the screen
 * takes its portraits and its next enemy from what the profile holds. Tests that go further run
 * the world until a scene, a player or the end window appears. Progress that must last is read
 * back from the profile on disk, and the posted score from the online database.
 */
using Kestra.Engine;
using Kestra.Game.Campaign;
using Kestra.Game.Content;
using Kestra.Game.GUI;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.OnlineDatabase;
using Kestra.Game.Settings;
using MatchType = Kestra.Game.Managers.MatchType;
using Timer = Kestra.Game.Managers.Timer;

namespace Kestra.Game.Tests.Campaign;

/// <summary>The campaign screen's ways into a match: the play button, the boss button, and the drawing of a ladder.</summary>
public class CampaignLaunchTests
{
    /// <summary>
    /// Slot n of this ladder holds enemy id 8 - n, so slot 0 holds 8 and slot 4 holds 4. The
    /// defeated count is also the slot to be played next: 4 means slots 0 to 3 are beaten. A count
    /// of 9 lies past the eight slots, and there the play button starts the boss fight.
    /// </summary>
    static ScreenWorld Campaign(int defeated, int shown, int seed = 5)
    {
        var w = new ScreenWorld(seed);
        w.Profile.CampaignEnemies = [8, 7, 6, 5, 4, 3, 2, 1];
        w.Profile.CampaignDefeated = defeated;
        w.Profile.CampaignShown = shown;
        w.Open(LevelIndex.CampaignBrowser, 200);
        return w;
    }

    [Fact]
    public void Play_starts_the_next_enemys_match_on_the_ladders_difficulty_after_the_close_up()
    {
        using var w = Campaign(4, 5);
        // The stored preference and the game manager are given different difficulties, so the
        // later check for Normal passes only if the press copies the preference over the manager's
        // Easy.
        Prefs.SetInt(PrefKeys.AIDifficulty, (int)AIDifficulty.Normal);
        Grid.GameManager.OfflineDifficulty = AIDifficulty.Easy;
        w.Press(GameContent.CampaignPlayButtonName);
        // The new match exists as soon as the press returns, well before the match scene is
        // loaded.
        var match = Grid.GameManager.CurrentInstance;
        Assert.Equal(MatchType.Campaign, match.MatchType);
        Assert.Equal(4, match.EnemyCharacter!.Id);   // slot 4 of the drawn ladder
        Assert.False(match.GenzoBossFight);
        Assert.True(Grid.NetworkManager.OfflineMode);
        Assert.Equal(AIDifficulty.Normal, Grid.GameManager.OfflineDifficulty);
        Assert.True(w.World.FindObject("LoadingPage")!.ActiveSelf);
        // One step brings the camera's animator into its close-up while the campaign scene is
        // still the active one, which shows that the scene load waits.
        w.World.Step();
        Assert.Equal("Show", w.Find("CharacterCamera").GetComponent<Animator>()!.GetCurrentState(0).Name);
        Assert.Equal((int)LevelIndex.CampaignBrowser, SceneManager.ActiveSceneIndex);

        w.Press(GameContent.CampaignPlayButtonName);   // a second tap starts nothing more
        Assert.Same(match, Grid.GameManager.CurrentInstance);
        Assert.True(w.World.RunUntil(() => SceneManager.ActiveSceneIndex == (int)LevelIndex.Game, 60));
        Assert.True(w.World.RunUntil(() => match.Players[1].Exists(), 600));
        // The computer player on the pitch must carry the very character object chosen from the
        // ladder, not just an equal one.
        Assert.Same(match.EnemyCharacter, match.Players[1]!.AIController!.EnemyCharacter);
    }

    [Fact]
    public void A_won_campaign_match_moves_the_ladder_on_when_the_screen_opens_again()
    {
        using var w = Campaign(0, 1);
        w.Press(GameContent.CampaignPlayButtonName);
        var match = Grid.GameManager.CurrentInstance;
        Assert.True(w.World.RunUntil(() => match.GameIsRunning, 600));
        // A 1-0 score and a clock half a second short of its limit let the match end through its
        // own time-up path.
        match.P1Score = 1;
        Timer.ins!.secondsCount = Grid.GameManager.MaxTimer - 0.5f;
        // Waiting for the paid rewards comes before the read from disk, so that the win has been
        // booked by then.
        Assert.True(w.World.RunUntil(() => K_EndGameWindow.ins is { RewardsPaid: true }, 400));
        Assert.Equal(1, w.SavedProfile().CampaignDefeated);
        Time.Scale = 1;
        Grid.GameManager.QuitGame();
        w.World.RunFrames(300);
        Assert.Equal((int)LevelIndex.CampaignBrowser, SceneManager.ActiveSceneIndex);
        var avatars = w.Avatars();
        Assert.Equal("Defeated", ScreenWorld.PortraitState(avatars[0]));
        Assert.Equal("Revealed", ScreenWorld.PortraitState(avatars[1]));
        // The win raised the defeated count from 0 to 1, and reopening the screen raised the shown
        // count from 1 to 2, which reveals slot 1.
        Assert.Equal(2, w.Profile.CampaignShown);
    }

    [Fact]
    public void While_the_boss_fight_is_not_built_its_button_says_so_and_stays_on_the_ladder()
    {
        using var w = Campaign(9, 10);
        // This proves that the world starts with a boss, so the null set next is what causes the
        // notice.
        Assert.NotNull(Grid.GameManager.GenzoBossTemplate);
        // A game without its boss.
        Grid.GameManager.GenzoBossTemplate = null;
        var before = Grid.GameManager.CurrentInstance;
        w.Press(GameContent.BossButtonName);
        w.World.RunFrames(10);
        Assert.Contains(w.World.Log.Entries, e => e.Text.Contains("The boss fight is not built yet"));
        Assert.Same(before, Grid.GameManager.CurrentInstance);
        Assert.Equal((int)LevelIndex.CampaignBrowser, SceneManager.ActiveSceneIndex);
        Assert.False(BacktoMainMenu.ins!.boss_Phase);
    }

    /// <summary>
    /// Both buttons must lead to the same fight, so each runs through the same checks.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_boss_button_and_the_boss_slots_play_button_start_the_fight_with_everything_it_needs_once(bool bossButton)
    {
        using var w = Campaign(9, 10);
        // What the boss fight's content gives the game manager.
        w.World.Templates.Add("TestBoss", _ => { });
        Grid.GameManager.GenzoBossTemplate = w.World.Templates.Get("TestBoss");
        // Offline mode and time scale start at values that the press has to change; otherwise the
        // checks below would pass on the starting state.
        Grid.NetworkManager.OfflineMode = false;
        Time.Scale = 0.5f;
        w.Press(bossButton ? GameContent.BossButtonName : GameContent.CampaignPlayButtonName);
        var match = Grid.GameManager.CurrentInstance;
        Assert.Equal(MatchType.Campaign, match.MatchType);
        Assert.True(match.GenzoBossFight);
        Assert.Same(w.Roster.Genzo, match.EnemyCharacter);
        Assert.True(Grid.NetworkManager.OfflineMode);
        Assert.Equal(1, Time.Scale);
        Assert.True(BacktoMainMenu.ins!.boss_Phase);
        Assert.Same(K_Sound_p.ins!.Boss_Clip, K_Sound_p.ins.score!.Clip);

        w.Press(bossButton ? GameContent.BossButtonName : GameContent.CampaignPlayButtonName);
        Assert.Same(match, Grid.GameManager.CurrentInstance);
        Assert.True(w.World.RunUntil(() => SceneManager.ActiveSceneIndex == (int)LevelIndex.Game, 10));
    }

    [Fact]
    public void A_pool_of_fewer_than_eight_enemies_is_reported_and_the_ladder_uses_what_there_is()
    {
        using var w = new ScreenWorld();
        var manager = new SceneObject("Manager").AddComponent<K_CampaignManager>();
        var a = w.Roster.Find("Tomas")!;
        var b = w.Roster.Find("Kofi")!;
        // Three entries but only two different enemies: the repeat must not count, hence the "has
        // 2" in the report.
        manager.PossibleEnemies = [a, b, a];
        manager.GenerateEnemies();
        var ladder = w.Profile.CampaignEnemies;
        // The draw may give either order, so the ids are sorted first. The comparison therefore
        // needs Tomas's id to be lower than Kofi's.
        Assert.Equal([a.Id, b.Id], ladder.Take(2).Order());
        // Unfilled slots hold 0, an id that the roster refuses for a character.
        Assert.All(ladder.Skip(2), id => Assert.Equal(0, id));
        Assert.Equal(2, manager.Used.Count);
        Assert.Contains(w.Errors(), e => e.Contains("needs 8 different enemies to draw from but has 2"));

        // The same manager draws again, so an empty pool has to overwrite the two ids left by the
        // first draw.
        manager.PossibleEnemies = [];
        manager.GenerateEnemies();
        Assert.All(w.Profile.CampaignEnemies, id => Assert.Equal(0, id));
    }

    [Fact]
    public void An_old_profile_asking_for_a_fresh_ladder_gets_one_and_starts_it_from_the_first_enemy()
    {
        using var w = new ScreenWorld();
        w.Profile.CampaignEnemies = [1, 2, 3, 4, 5, 6, 7, 8];
        // A defeated count of -1 is the request for a new ladder; opening the screen turns it into
        // 0 and saves it.
        w.Profile.CampaignDefeated = -1;
        w.Profile.CampaignShown = 0;
        w.World.Random.Script([.. Enumerable.Repeat(0f, 8)]);   // always the first left: the pool's own order
        w.Open(LevelIndex.CampaignBrowser, 200);
        Assert.Equal(w.Roster.PossibleEnemies.Select(e => e.Id), w.SavedProfile().CampaignEnemies);
        Assert.Equal(0, w.SavedProfile().CampaignDefeated);
        Assert.Equal("Revealed", ScreenWorld.PortraitState(w.Avatars()[0]));
    }

    [Fact]
    public void The_title_reaches_the_campaign_and_its_back_button_returns()
    {
        using var w = new ScreenWorld();
        w.Press("CampaignButton");
        Assert.True(w.World.RunUntil(() => SceneManager.ActiveSceneIndex == (int)LevelIndex.CampaignBrowser, 20));
        w.World.RunFrames(5);
        w.Press(GameContent.CampaignHomeButtonName);
        Assert.True(w.World.RunUntil(() => SceneManager.ActiveSceneIndex == (int)LevelIndex.Title, 20));
        Assert.Empty(w.Errors());
    }
}

public class CampaignScorePostTests
{
    [Fact]
    public void Opening_the_campaign_and_starting_its_match_post_the_enemies_beaten_never_a_reset_zero()
    {
        using var w = new ScreenWorld();
        var handle = UserDataHandle.Instance!;
        // The user's record has to exist online before anything is opened, since the scores are
        // read from under it.
        Assert.True(w.World.RunUntil(() => handle.RecordCreated, 200));
        w.Profile.CampaignEnemies = [1, 2, 3, 4, 5, 6, 7, 8];
        w.Profile.CampaignDefeated = 4;
        w.Profile.CampaignShown = 5;
        // Waits until no post is under way, since an earlier read could return the previous value.
        // The database answers with JSON, so the stored text is unwrapped from its quotes before
        // it is compared.
        string Posted()
        {
            w.World.RunUntil(() => handle.PostsInFlight == 0, 200);
            var json = PlatformServices.Database.GetJsonAsync("users/" + handle.UserId + "/CampingMatchScore").Result;
            return System.Text.Json.JsonDocument.Parse(json).RootElement.GetString()!;
        }
        w.Open(LevelIndex.CampaignBrowser);
        Assert.Equal("4", Posted());
        w.World.RunFrames(100);
        w.Press(GameContent.CampaignPlayButtonName);
        Assert.Equal("4", Posted());
    }
}
