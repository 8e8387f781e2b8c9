/*
 * Drives the match HUD's widgets in a simulated world and checks what they show. A test opens an
 * EndWindowFixture, whose constructor enters the world and keeps it entered until disposal, then
 * builds widgets through Widget and fills in their fields before the World.Step that starts them.
 * Input comes as events on the match's bus, as values written on the match or its players, or as
 * direct calls. Text and sprites set by an event are checked straight after it, while polled
 * values and animator states get another Step first. Waits are counted in frames, 50 to the
 * second.
 */
using Kestra.Engine;
using Kestra.Services;
using Kestra.Game.Ball;
using Kestra.Game.Content.Animators;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Tests.GUI;

public class HudWidgetTests
{
    /// <summary>
    /// Puts the component on a root object of its own, adding the RectTransform first so that it is
    /// already there when the component arrives. The widget comes back not yet started, which
    /// leaves the caller room to set its fields before the next World.Step.
    /// </summary>
    static T Widget<T>(EndWindowFixture f, string name) where T : Component, new()
    {
        var obj = f.World.CreateObject(name);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The first check has both ownership times at zero, so the share must come out as 0 and not as
    /// the NaN of 0 / 0. With 3 and 1 the total is 4, giving 3 / 4 = 75 and 1 / 4 = 25.
    /// </summary>
    [Fact]
    public void Possession_shares_are_whole_percent_of_the_held_time_and_zero_before_anyone_held_the_ball()
    {
        using var f = new EndWindowFixture();
        var mine = Widget<K_StatisticsTracking>(f, "mine");
        mine.OwnerPlayer = true;
        var theirs = Widget<K_StatisticsTracking>(f, "theirs");
        f.World.Step();
        Assert.Equal((0f, 0f), (mine.Possession, theirs.Possession));
        f.Match.P1BallOwnership = 3;
        f.Match.P2BallOwnership = 1;
        f.World.Step();
        Assert.Equal((75f, 25f), (mine.Possession, theirs.Possession));
    }

    /// <summary>
    /// With local index 1, the widget marked OwnerPlayer has to follow player 1, and the other one
    /// player 0. The goal, the shot and the coins go to player 1 and the jump to player 0, so a
    /// widget that took "mine" to be slot 0 would show the counts swapped.
    /// </summary>
    [Fact]
    public void Online_as_the_second_player_each_side_counts_its_own_events()
    {
        using var f = new EndWindowFixture(online: true, playerIndex: 1);
        var mine = Widget<K_StatisticsTracking>(f, "mine");
        mine.OwnerPlayer = true;
        mine.txt_coin = Widget<Text>(f, "coins");
        var theirs = Widget<K_StatisticsTracking>(f, "theirs");
        f.World.Step();
        var bus = f.Match.EventManager;
        bus.SendEvent(GameEvent.GoalSuccess, new EventData(1));
        bus.SendEvent(GameEvent.PlayerJump, new EventData(0));
        bus.SendEvent(GameEvent.PlayerSlide, new EventData(-1));   // nobody's
        // The shot carries its player as a named integer rather than through the constructor
        // argument, so the widget has to find the id under that key too.
        var shot = new EventData();
        shot.AddInt(nameof(EventKeys.PlayerID), 1);
        bus.SendEvent(GameEvent.BallShotStart, shot);
        f.Pickup(1, 30);
        // The second player's time is the larger one: 3 / (1 + 3) = 75 percent, which must land on
        // the local side.
        f.Match.P1BallOwnership = 1;
        f.Match.P2BallOwnership = 3;
        f.World.Step();
        Assert.Equal((1, 1, 30, 0, 0, 75f), (mine.Goals, mine.Shots, mine.Coins, mine.Jumps, mine.Slides, mine.Possession));
        Assert.Equal((0, 0, 1, 0), (theirs.Goals, theirs.Coins, theirs.Jumps, theirs.Slides));
        Assert.Equal("30", mine.txt_coin.Content);
    }

    /// <summary>
    /// Each row gives the local index, who scores, and the text expected in the first and second
    /// label. In row two, player 1 is local and scores, so the label left at PlayerID 0 reads "1"
    /// and the one set to 1 stays at "0".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "1", "0")]
    [InlineData(1, 1, "1", "0")]    // online as player 1, the label set up for player 0 shows our goals
    [InlineData(1, 0, "0", "1")]
    public void Score_labels_keep_their_side_on_screen(int localIndex, int scorer, string first, string second)
    {
        using var f = new EndWindowFixture(online: localIndex == 1, playerIndex: localIndex);
        var a = Widget<Text>(f, "MyScore");
        var mine = a.SceneObject.AddComponent<K_PlayerScore>();
        var b = Widget<Text>(f, "TheirScore");
        var theirs = b.SceneObject.AddComponent<K_PlayerScore>();
        theirs.PlayerID = 1;
        f.World.Step();
        Assert.Equal(("0", "0"), (a.Content, b.Content));
        f.Match.EventManager.SendEvent(GameEvent.ScoreChanged, new EventData(scorer));
        Assert.Equal((first, second), (a.Content, b.Content));
        // Once linked, a change given to one label for the other's id has to be passed on to that
        // other label. The id is read from the label instead of written as 1, so the call fits
        // whatever id it holds by now.
        mine.OtherScore = theirs;
        mine.ChangeScore(theirs.PlayerID, 7);
        Assert.Equal("7", b.Content);
    }

    /// <summary>
    /// Both players must be in their slots before LevelStart, since that event is what ties bar and
    /// player together. From then on the slider is refreshed each frame from the player's stamina,
    /// and the player reaches its bar through StaminaBar. The second bar has neither slider nor
    /// animator and must still bind.
    /// </summary>
    [Fact]
    public void Stamina_bars_follow_their_players_and_flash_when_asked()
    {
        using var f = new EndWindowFixture();
        var p0 = f.Player(0);
        var p1 = f.Player(1);
        var mine = Widget<K_PlayerStamina>(f, "mine");
        mine.OwnerPlayer = true;
        mine.GUISlider = mine.SceneObject.AddComponent<Slider>();
        mine.GUISlider.MaxValue = 100;
        var animator = mine.SceneObject.AddComponent<Animator>();
        animator.Controller = HudAnimators.Flash;
        var theirs = Widget<K_PlayerStamina>(f, "theirs");
        f.World.Step();
        f.Match.EventManager.SendEvent(GameEvent.LevelStart);
        Assert.Same(mine, p0.StaminaBar);
        Assert.Same(theirs, p1.StaminaBar);
        p0.Stamina = 35;
        f.World.Step();
        Assert.Equal(p0.Stamina, mine.GUISlider.Value);
        // The upper bound leaves room for stamina to move a little during the frame that was just
        // run.
        Assert.InRange(mine.GUISlider.Value, 35, 36);
        p0.StaminaBar!.HighlightRed();
        f.World.Step();
        Assert.Equal("Highlight", animator.GetCurrentState(0).Name);
    }

    /// <summary>
    /// No player is put in slot 0, so LevelStart finds nothing to bind. The value 60 has to survive
    /// both the event and the frames after it, instead of dropping to zero or throwing.
    /// </summary>
    [Fact]
    public void A_stamina_bar_without_a_player_keeps_its_slider()
    {
        using var f = new EndWindowFixture();
        var bar = Widget<K_PlayerStamina>(f, "mine");
        bar.OwnerPlayer = true;
        bar.GUISlider = bar.SceneObject.AddComponent<Slider>();
        bar.GUISlider.MaxValue = 100;
        bar.GUISlider.Value = 60;
        f.World.Step();
        f.Match.EventManager.SendEvent(GameEvent.LevelStart);
        f.World.RunFrames(3);
        Assert.Equal(60, bar.GUISlider.Value);
    }

    /// <summary>
    /// Language 1 is what the fixture starts in; 0 switches to Arabic before the widget exists. The
    /// expected text is the message itself in English, the shaped translation in Arabic, or
    /// "before" when there is no translation. The font changes only along with a translated text,
    /// so the unknown name keeps the null font. The Show state is expected in all four rows.
    /// </summary>
    [Theory]
    [InlineData(1, "Shield", "Shield")]
    [InlineData(0, "Shield", "درع")]
    [InlineData(0, "Strength", "قوة")]
    [InlineData(0, "Something new", null)]   // unknown: the previous text stays
    public void The_power_up_announcement_names_the_local_players_power_up(int lang, string message, string? arabic)
    {
        using var f = new EndWindowFixture();
        if (lang == 0) LocalizationManager.instance!.SwitchToArabic();
        var label = Widget<Text>(f, "announcement");
        label.Content = "before";
        var announcement = label.SceneObject.AddComponent<K_PowerupAnnouncement>();
        announcement.ArabicFont = "ArabicFont";
        announcement.DisplayAnimator = label.SceneObject.AddComponent<Animator>();
        announcement.DisplayAnimator.Controller = HudAnimators.Announcement;
        f.World.Step();
        // A pickup by the other player goes first, while the label still reads "before", so any
        // reaction to it would be visible.
        var other = new EventData(1);
        other.SetString(message);
        f.Match.EventManager.SendEvent(GameEvent.PowerUpPickup, other);
        Assert.Equal("before", label.Content);

        var mine = new EventData(0);
        mine.SetString(message);
        f.Match.EventManager.SendEvent(GameEvent.PowerUpPickup, mine);
        string expected = lang == 1 ? message : arabic is null ? "before" : ArabicShaper.Shape(arabic);
        Assert.Equal(expected, label.Content);
        Assert.Equal(lang == 0 && arabic is not null ? "ArabicFont" : null, label.Font);
        f.World.Step();
        Assert.Equal("Show", announcement.DisplayAnimator.GetCurrentState(0).Name);
    }

    /// <summary>
    /// The text is already in place after the first Step, before any goal, so the language has to
    /// be switched before the widget starts. The sound setting is then lowered to 0.5, and both
    /// clips must still play: a fraction counts as on.
    /// </summary>
    [Fact]
    public void The_goal_announcement_speaks_the_language_and_cheers()
    {
        using var f = new EndWindowFixture();
        LocalizationManager.instance!.SwitchToArabic();
        var label = Widget<Text>(f, "goal");
        var goal = label.SceneObject.AddComponent<K_GoalAnnouncement>();
        goal.soundGoal = new AudioClip("GoalHorn", 1);
        goal.CheerSound = new AudioClip("Cheer", 1);
        f.World.Step();
        Assert.Equal(ArabicShaper.Shape("هدددف"), label.Content);
        Prefs.SetFloat(PrefKeys.SoundsEnabled, 0.5f);
        f.Match.EventManager.SendEvent(GameEvent.GoalSuccess, new EventData(0));
        Assert.True(f.World.Audio.Played("GoalHorn"));
        Assert.True(f.World.Audio.Played("Cheer"));
    }

    /// <summary>
    /// Counts sprays: each Reset adds one, wherever it is placed. The texture is ignored.
    /// </summary>
    sealed class DecalProbe : IDecal
    {
        public int Sprays;
        public bool InGame { get; set; }
        public int PlayerID { get; set; }
        public void Reset(Vector3 position) => Sprays++;
        public void SetTexture(Texture? texture) { }
    }

    /// <summary>
    /// The refused tap before the match runs must not start the cooldown, or the next tap would not
    /// spray.
    /// </summary>
    [Fact]
    public void A_decal_tap_is_ignored_outside_a_running_match_and_for_ten_seconds_after_the_last()
    {
        using var f = new EndWindowFixture();
        var me = f.Player(0);
        var decal = new DecalProbe();
        me.DecalInstance = decal;
        var button = Widget<K_DecalButton>(f, "decal");
        f.World.Step();
        f.Match.EventManager.SendEvent(GameEvent.LevelStart);
        button.OnDFClick();
        Assert.Equal(0, decal.Sprays);   // the match isn't running yet
        // Cooled down, the button has no frame hook.
        Assert.True(button.IsAsleep);
        f.Match.GameIsRunning = true;
        button.OnDFClick();
        button.OnDFClick();
        Assert.Equal(1, decal.Sprays);
        // After 450 frames, 9 seconds, a tap is still refused, and it must not restart the wait:
        // 51 frames later, 501 in all or 10.02 seconds, the button is asleep again and the next
        // tap sprays.
        f.World.RunFrames(50 * 9);
        Assert.False(button.IsAsleep);
        button.OnDFClick();
        Assert.Equal(1, decal.Sprays);
        f.World.RunFrames(51);
        Assert.True(button.IsAsleep);
        button.OnDFClick();
        Assert.Equal(2, decal.Sprays);
    }

    [Fact]
    public void A_decal_pops_up_from_rest_and_a_second_one_waits_for_it_to_end()
    {
        using var f = new EndWindowFixture();
        var image = Widget<Image>(f, "pop");
        var pop = image.SceneObject.AddComponent<K_DecalPop>();
        pop.PopAnimator = image.SceneObject.AddComponent<Animator>();
        pop.PopAnimator.Controller = HudAnimators.DecalPop;
        f.World.Step();
        Send(1, "theirs");
        Assert.Null(image.Sprite);
        Send(0, "first");
        Assert.Equal("first", image.Sprite);
        f.World.Step();
        Assert.Equal("Show", pop.PopAnimator.GetCurrentState(0).Name);
        Send(0, "second");
        Assert.Equal("first", image.Sprite);
        // The pop's length plus a tenth of a second, rounded up to whole frames, so the animation
        // has surely ended before the third decal is sent.
        f.RealSeconds(HudAnimators.PopLength + 0.1f);
        Send(0, "third");
        Assert.Equal("third", image.Sprite);

        // Sends a decal as the bus delivers it: the player in the event and the sprite as its
        // generic payload. The image is then compared by the sprite's name.
        void Send(int player, string sprite)
        {
            var d = new EventData(player);
            d.SetGeneric(new Sprite(sprite, 64, 64));
            f.Match.EventManager.SendEvent(GameEvent.DecalPop, d);
        }
    }

    /// <summary>
    /// The camera stays at the origin and sees the ball at z = 10. The four other spots are right,
    /// left, above and behind. The last one matters most: at x = y = 0 a point behind the camera
    /// still projects to the middle of the screen, so its depth has to be checked as well.
    /// </summary>
    [Fact]
    public void The_ball_indicator_shows_only_while_the_tracked_ball_is_out_of_view()
    {
        using var f = new EndWindowFixture();
        var camera = f.World.CreateObject("MainCamera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var ball = f.World.CreateObject("ball");
        var mark = ball.AddComponent<K_TrackingMark>();
        var indicator = Widget<K_OffScreenIndicator>(f, "indicator");
        var arrow = f.World.CreateObject("arrow");
        arrow.Transform.SetParent(indicator.Transform, keepWorld: false);
        arrow.AddComponent<Image>();
        indicator.Target = mark;
        f.World.Step();

        ball.Transform.Position = new Vector3(0, 0, 10);
        f.World.Step();
        Assert.False(arrow.ActiveSelf);
        foreach (var away in new[] { new Vector3(40, 0, 10), new Vector3(-40, 0, 10), new Vector3(0, 40, 10), new Vector3(0, 0, -10) })
        {
            ball.Transform.Position = away;
            f.World.Step();
            Assert.True(arrow.ActiveSelf, away.ToString());
        }
        // The ball is still behind the camera here, so the arrow can only go off because of the
        // flag.
        mark.TrackingEnabled = false;
        f.World.Step();
        Assert.False(arrow.ActiveSelf);
    }

    /// <summary>
    /// The panel's three seconds must count from the moment it has a player to show. It first waits
    /// 150 frames with slot 1 empty and stays up with blank text; after the opponent arrives it
    /// fills in within one frame, then hides 152 frames later, two of them to spare.
    /// </summary>
    [Fact]
    public void The_versus_panel_waits_for_an_opponent_who_has_not_spawned_yet()
    {
        using var f = new EndWindowFixture(online: true, playerIndex: 0);
        f.Player(0);
        var panel = Widget<K_VSStats>(f, "theirs");
        panel.Strength = Widget<Text>(f, "strength");
        panel.Stamina = Widget<Text>(f, "stamina");
        f.World.RunFrames(50 * 3);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal("", panel.Strength.Content);
        var late = f.Player(1);
        late.KickStrength = 55;
        late.StaminaStat = 12;
        f.World.Step();
        Assert.Equal(("55", "12"), (panel.Strength.Content, panel.Stamina.Content));
        f.World.RunFrames(50 * 3 + 2);
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
