/*
 * Drives the challenge screen, and the title button that leads to it, through a MenuWorld with
 * simulated taps and drags. ChallengeScreen prepares the preferences and the saved profile, loads
 * the scene and runs a few frames; the tests then tap cards and read the detail panel, the current
 * match or the profile. Direct reads of game state happen inside World.Enter, which makes that
 * world the one the static Grid, Prefs and SceneManager act on. Profile data has to be in place
 * before the scene loads, because the screen and the button take their state from it at that
 * point.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Campaign;
using Kestra.Game.Tests.GUI;
using Kestra.Services;
using Kestra.Game.Campaign;
using Kestra.Game.Challenges;
using Kestra.Game.Content;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Profile;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Tests.Challenges;

/// <summary>The challenge screen as a person uses it: the carousel, the detail panel and the start of a challenge.</summary>
public class ChallengeScreenTests
{
    /// <summary>
    /// The enemy ids of a full ladder; the tests rely on 1 being Tomas, 2 Kofi and 3 Luca.
    /// </summary>
    static readonly int[] Ladder = [1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>
    /// The profile callback runs after the default ladder is stored and before the scene loads, so
    /// a test can replace the ladder as well as add records. The five frames let the loaded screen
    /// settle before anything is tapped or read.
    /// </summary>
    static MenuWorld ChallengeScreen(int lang = 1, Action<K_GoogleCloud.SaveState>? profile = null)
    {
        var menus = new MenuWorld();
        using (menus.World.Enter())
        {
            Prefs.SetInt(PrefKeys.Lang, lang);
            var p = Grid.SaveStateManager.CurrentSaveState;
            p.CampaignEnemies = [.. Ladder];
            profile?.Invoke(p);
            SceneManager.LoadScene((int)LevelIndex.Challenges);
        }
        menus.World.RunFrames(5);
        return menus;
    }

    static K_ChallengeDetailPanel Panel(MenuWorld m) => m.Get<K_ChallengeDetailPanel>("DetailPanel");

    [Fact]
    public void Opening_the_screen_meets_the_ladders_enemies_and_each_card_shows_its_record_and_a_new_label_once()
    {
        // A record packs four numbers: enemy id, wins, losses and rule. Here (1, 3, 2, 5) gives
        // Tomas three wins and two losses under rule 5.
        using var m = ChallengeScreen(profile: p => { p.EnemiesSeen = [1]; p.ChallengeStats = [new Vector4(1, 3, 2, 5)]; });
        using var _ = m.World.Enter();
        // The profile starts with only enemy 1 seen, so the other seven ids were added by opening
        // the screen. Sorting first keeps the check independent of the order they were added in.
        Assert.Equal(Ladder, Grid.SaveStateManager.CurrentSaveState.EnemiesSeen.Order());
        var card = m.Find("Entry_Tomas");
        Assert.Equal("Tomas Brandt", card.Transform.Find("Name")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.Equal("3", card.Transform.Find("Wins")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.Equal("2", card.Transform.Find("Losses")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.True(card.Transform.Find("NewLabel")!.SceneObject.ActiveSelf);
        // This preference is what remembers that the label was shown; the second load of the scene
        // below finds it set and hides the label.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.EnemySeen(1)));

        SceneManager.LoadScene((int)LevelIndex.Challenges);
        m.World.RunFrames(5);
        Assert.False(m.Find("Entry_Tomas").Transform.Find("NewLabel")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_enemy_not_met_shows_a_question_mark_and_ignores_taps()
    {
        // A ladder that lacks Tomas: he is never met.
        using var m = ChallengeScreen(profile: p => p.CampaignEnemies = [2, 3, 4, 5, 6, 7, 8, 9]);
        var card = m.Find("Entry_Tomas");
        using (m.World.Enter())
        {
            Assert.True(card.Transform.Find("QuestionMark")!.SceneObject.ActiveSelf);
            Assert.False(card.Transform.Find("Name")!.SceneObject.ActiveSelf);
        }
        m.Tap("Entry_Tomas");
        Assert.False(m.IsShown("Panel"));
    }

    [Fact]
    public void A_tap_opens_the_panel_with_the_enemys_portrait_names_description_rule_and_record()
    {
        // Kofi's record reads as id 2, one win, four losses and the NoSlide rule, which are the
        // values expected on the panel below.
        using var m = ChallengeScreen(profile: p => { p.EnemiesSeen = [2]; p.ChallengeStats = [new Vector4(2, 1, 4, (int)ChallengeType.NoSlide)]; });
        m.Tap("Entry_Kofi");
        var panel = Panel(m);
        using var _ = m.World.Enter();
        var kofi = CharacterRoster.Current!.Find("Kofi")!;
        Assert.Same(kofi, panel.ShownEnemy);
        Assert.Equal(ChallengeType.NoSlide, panel.ShownChallenge);
        Assert.Equal("Kofi Mensah", panel.Name!.Content);
        Assert.Equal(kofi.DES, panel.Description!.Content);
        Assert.Equal("Win without sliding", panel.ChallengeDescription!.Content);
        Assert.Equal(("1", "4"), (panel.Wins!.Content, panel.Losses!.Content));
        Assert.True(panel.ChallengeDescription.SceneObject.ActiveInHierarchy);
        Assert.False(panel.ChallengeDescriptionArabic!.SceneObject.ActiveInHierarchy);
        // One render is expected for one opening; a higher count would mean the portrait is drawn
        // again in later frames.
        Assert.Equal(1, panel.PortraitGenerator!.PortraitCamera!.RenderCount);
        Assert.Equal(kofi.Shirt!.ResourceName, panel.PortraitGenerator.TextureManager!.Shirt.Texture!.Name);
        // The panel's animator must have left its Idle state, which shows that the tap started the
        // opening animation.
        Assert.NotEqual("Idle", m.Get<Animator>("Panel").GetCurrentState(0).Name);
    }

    [Fact]
    public void In_Arabic_the_panel_shows_the_second_part_a_line_break_and_the_first()
    {
        using var m = ChallengeScreen(lang: 0, profile: p => p.ChallengeStats = [new Vector4(2, 0, 0, (int)ChallengeType.NoJump)]);
        m.Tap("Entry_Kofi");
        var panel = Panel(m);
        using var _ = m.World.Enter();
        // The Arabic name is stored as two parts split by a semicolon, and the panel puts them on
        // two lines in reverse: "a;b" is shown as b, a line break, then a.
        var parts = CharacterRoster.Current!.Find("Kofi")!.ArabicName.Split(';');
        Assert.Equal(parts[1] + "\n" + parts[0], panel.NameArabic!.Content);
        Assert.False(panel.Name!.SceneObject.ActiveInHierarchy);
        // The expected text goes through the same shaper as the game's, since shaping changes the
        // characters and the plain string would not match.
        Assert.Equal(ArabicShaper.Shape("فز\nدون أن تقفز"), panel.ChallengeDescriptionArabic!.Content);
        Assert.DoesNotContain(";", panel.ChallengeDescriptionArabic.Content);
        Assert.True(m.Find(GameContent.ChallengeStartButtonName).Transform.Find("Arabic")!.SceneObject.ActiveSelf);
        Assert.False(m.Find(GameContent.ChallengeStartButtonName).Transform.Find("English")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Rule 3 gives the same English sentence for languages 1 and 2. Rule 42 has no text, so it
    /// falls back to NoDescription.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "Win without picking up a power-up")]
    [InlineData(2, 3, "Win without picking up a power-up")]   // any language but Arabic is English
    [InlineData(1, 42, K_ChallengeDetailPanel.NoDescription)]
    public void A_rule_without_a_text_in_the_language_reads_Win(int lang, int rule, string text)
    {
        using var m = ChallengeScreen();
        using var _ = m.World.Enter();
        Prefs.SetInt(PrefKeys.Lang, lang);
        Assert.Equal(text, Panel(m).GetChallengeDescription(rule));
    }

    [Fact]
    public void A_drag_of_the_carousel_that_ends_on_an_entry_does_not_open_it_and_the_carousel_coasts()
    {
        using var m = ChallengeScreen();
        var at = m.Get<RectTransform>("Entry_Tomas").ScreenRect.Center;
        var rotator = m.Find("CarouselRotator").Transform;
        float before = rotator.EulerAngles.Y;
        // The drag starts 200 units to the left and is released on the centre of Tomas's card, so
        // only its movement tells it apart from a tap.
        m.Input.Drag(0, at - new Vector2(200, 0), at, 10);
        m.World.RunFrames(13);
        Assert.False(m.IsShown("Panel"));
        Assert.NotEqual(before, rotator.EulerAngles.Y);
        var scroller = m.Get<K_ChallengeScroller>("Carousel");
        // Thirteen frames after the release the carousel must still be turning, in either
        // direction. After 2000 more the speed has to be exactly 0, not merely small, so the
        // slowing down needs a cut-off.
        Assert.InRange(Math.Abs(scroller.CurrentSpeed), 0.05f, 30);
        m.World.RunFrames(2000);
        Assert.Equal(0, scroller.CurrentSpeed);

        // The next plain tap on a card in front opens it.
        var front = m.World.FindObjectsOfType<CarouselCard>().First(c => c.SceneObject.ActiveInHierarchy);
        // The coasting has turned the carousel, so the card to tap is looked up among the active
        // ones instead of being assumed to be Tomas.
        m.Tap(front.Name);
        Assert.True(m.IsShown("Panel"));
    }

    [Fact]
    public void Start_launches_an_offline_challenge_on_hard_against_the_enemy_with_its_rule_once()
    {
        using var m = ChallengeScreen(profile: p => { p.EnemiesSeen = [3]; p.ChallengeStats = [new Vector4(3, 0, 0, (int)ChallengeType.NoDamage)]; });
        m.Tap("Entry_Luca");
        var panel = Panel(m);
        m.Tap(GameContent.ChallengeStartButtonName);
        using var _ = m.World.Enter();
        // This instance is kept to compare with the one present after the second start at the end
        // of the test.
        var match = Grid.GameManager.CurrentInstance;
        Assert.Equal(MatchType.Challenge, match.MatchType);
        Assert.Equal(ChallengeType.NoDamage, match.ChallengeType);
        Assert.True(match.ChallengeSuccess);
        Assert.Same(CharacterRoster.Current!.Find("Luca"), match.EnemyCharacter);
        Assert.Equal(AIDifficulty.Hard, Grid.GameManager.OfflineDifficulty);
        Assert.True(Grid.NetworkManager.OfflineMode);
        Assert.Equal((int)LevelIndex.Game, m.Scene);
        // A second start, as from a double tap, must leave the running match in place; a new
        // instance here would discard its state.
        panel.StartMatch();
        Assert.Same(match, Grid.GameManager.CurrentInstance);
    }

    [Fact]
    public void The_title_button_shows_once_an_enemy_can_be_met_asks_first_below_hard_and_opens_the_screen()
    {
        using var m = new MenuWorld();
        Assert.False(m.IsShown(GameContent.ChallengesButtonName));   // a fresh profile has met nobody
        using (m.World.Enter())
        {
            Grid.SaveStateManager.CurrentSaveState.CampaignEnemies = [.. Ladder];
            Grid.GameManager.OfflineDifficulty = AIDifficulty.Normal;
            // The title is loaded again because the button was hidden for the fresh profile and
            // has to judge the changed one.
            SceneManager.LoadScene((int)LevelIndex.Title);
        }
        m.World.RunFrames(5);
        Assert.True(m.IsShown("NewText"));
        m.Tap(GameContent.ChallengesButtonName);
        Assert.True(m.IsShown(GameContent.ChallengesConfirmPanelName));
        // Cancel closes the question without leaving the title, so the button can be tapped again
        // and the same question confirmed.
        m.Tap("ChallengesCancelButton");
        Assert.False(m.IsShown(GameContent.ChallengesConfirmPanelName));
        m.Tap(GameContent.ChallengesButtonName);
        m.Tap("ChallengesConfirmButton");
        Assert.Equal((int)LevelIndex.Challenges, m.Scene);
        using (m.World.Enter()) Assert.Equal(1, Prefs.GetInt(PrefKeys.ChallengesClicked));
    }

    [Fact]
    public void On_hard_the_title_button_goes_straight_to_the_screen()
    {
        using var m = new MenuWorld();
        using (m.World.Enter())
        {
            // No ladder is set here: one enemy already seen is enough to show the button. With the
            // difficulty on Hard, the tap skips the confirm panel.
            Grid.SaveStateManager.CurrentSaveState.EnemiesSeen = [4];
            Grid.GameManager.OfflineDifficulty = AIDifficulty.Hard;
            SceneManager.LoadScene((int)LevelIndex.Title);
        }
        m.World.RunFrames(5);
        m.Tap(GameContent.ChallengesButtonName);
        Assert.Equal((int)LevelIndex.Challenges, m.Scene);
    }

    [Fact]
    public void With_no_enemy_met_the_debug_setting_meets_its_enemies_and_saves_and_the_button_stays_hidden()
    {
        using var m = new MenuWorld();
        using var _ = m.World.Enter();
        var holder = new SceneObject("DebugChallengeButton");
        // The holder stays inactive while the component is added and configured, so that DebugMode
        // and DebugEnemies are set before activation starts the button's own logic.
        holder.SetActive(false);
        var button = holder.AddComponent<K_ChallengeScreenButton>();
        button.DebugMode = true;
        button.DebugEnemies = [CharacterRoster.Current!.Find("Sven")!];
        holder.SetActive(true);
        m.World.Step();
        Assert.False(holder.ActiveSelf);
        // Sven has id 6. The list is checked in memory and then in the file read back from disk,
        // which shows that the debug path saved as well as changed the profile.
        Assert.Equal([6], Grid.SaveStateManager.CurrentSaveState.EnemiesSeen);
        Assert.Equal([6], SaveStateFile.Load(m.DataPath).State.EnemiesSeen);
    }
}
