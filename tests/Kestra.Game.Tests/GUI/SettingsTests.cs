/*
 * Drives the settings panel in a booted game and checks each widget three ways: the stored
 * preference, the live game state and the label or icon shown. Tests of persistence save the
 * preferences, dispose the first world and boot a second on the same folder, which is all the two
 * share. Start opens the panel, Slide moves a slider, and Read looks at the game's static state
 * with the world entered. Some tests add a widget of their own to the running world instead of
 * using the panel's.
 */
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.GUI;
using Kestra.Game.GameServices;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.Tests.GUI;

/// <summary>The settings panel's widgets: what they store, and what a new start reads back.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Held by the test rather than by MenuWorld, which deletes only a folder it made itself, so
    /// the data outlives the first world. The test framework makes a new instance for each case, so
    /// no case sees another's settings.
    /// </summary>
    readonly Profile.TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Boots on the shared folder and opens the panel, since widgets are found by name only while
    /// shown. The caller disposes the result.
    /// </summary>
    MenuWorld Start()
    {
        var menus = new MenuWorld(_folder.Path);
        menus.Tap("SettingsButton");
        return menus;
    }

    /// <summary>Moves a slider as a drag would, inside the world.</summary>
    static void Slide(MenuWorld menus, string name, float value)
    {
        // Get enters and leaves the world itself, so the world is entered again for the
        // assignment. No frame runs afterwards: a test that reads at once sees what the change of
        // value alone brought about.
        var slider = menus.Get<Slider>(name);
        using var _ = menus.World.Enter();
        slider.Value = value;
    }

    /// <summary>
    /// Runs the function with the world entered, as the static Prefs, Grid and K_Sound_p need to be
    /// read for this world. It must return something, so callers that only act return a dummy 0.
    /// </summary>
    static T Read<T>(MenuWorld menus, Func<T> read) { using var _ = menus.World.Enter(); return read(); }

    [Fact]
    public void Muting_sound_and_music_is_seen_by_whole_number_and_fraction_readers_and_kept_for_the_next_start()
    {
        using (var menus = Start())
        {
            // A first start has the volumes at a half: both switches read as on.
            Assert.Equal((1, 1), Read(menus, () => (Prefs.GetInt(PrefKeys.SoundsEnabled), Prefs.GetInt(PrefKeys.MusicEnabled))));
            menus.Tap(GameContent.SoundButtonName);
            menus.Tap(GameContent.MusicButtonName);
            // GetFloat is given 1 as its second argument, so a result of 0 cannot be that argument
            // handed back.
            Assert.Equal((0, 0f, 0, 0f), Read(menus, () => (Prefs.GetInt(PrefKeys.SoundsEnabled), Prefs.GetFloat(PrefKeys.SoundsEnabled, 1),
                Prefs.GetInt(PrefKeys.MusicEnabled), Prefs.GetFloat(PrefKeys.MusicEnabled, 1))));
            Assert.False(Read(menus, () => Grid.GameManager.SoundsEnabled));
            Assert.False(Read(menus, () => K_Sound_p.ins!.score!.IsPlaying));
            Assert.Equal("SoundOff", menus.Get<K_SoundButton>(GameContent.SoundButtonName)._button!.Sprite);
            // Saved before the block ends and disposes this world; the next one has only the
            // folder to read from.
            Read(menus, () => { Prefs.Save(); return 0; });
        }
        using (var again = Start())
        {
            Assert.False(Read(again, () => Grid.GameManager.SoundsEnabled || Grid.GameManager.MusicEnabled));
            Assert.Equal("SoundOff", again.Get<K_SoundButton>(GameContent.SoundButtonName)._button!.Sprite);
            Assert.Equal("MusicOff", again.Get<K_MusicButton>(GameContent.MusicButtonName)._button!.Sprite);
            Assert.Equal(0f, again.Get<Slider>("SoundSlider").Value);

            again.Tap(GameContent.SoundButtonName);
            // Switching the sound back on stores a full 1, not the half a first start has.
            Assert.Equal((1, 1f), Read(again, () => (Prefs.GetInt(PrefKeys.SoundsEnabled), Prefs.GetFloat(PrefKeys.SoundsEnabled))));
            Assert.True(Read(again, () => Grid.GameManager.SoundsEnabled));
        }
    }

    [Fact]
    public void The_sliders_store_fractions_and_a_silent_slider_mutes_the_sounds()
    {
        using var menus = Start();
        Slide(menus, "SoundSlider", 0.25f);
        Slide(menus, "MusicSlider", 0.75f);
        Assert.Equal((0.25f, 0.75f), Read(menus, () => (Prefs.GetFloat(PrefKeys.SoundsEnabled), Prefs.GetFloat(PrefKeys.MusicEnabled))));
        // The music slider's value is also the volume of the playing score, at once and without a
        // frame in between.
        Assert.Equal(0.75f, Read(menus, () => K_Sound_p.ins!.score!.Volume));
        Slide(menus, "SoundSlider", 0);
        Assert.False(Read(menus, () => Grid.GameManager.SoundsEnabled));
    }

    [Fact]
    public void The_stick_style_flips_and_a_new_start_reads_it_back()
    {
        using (var menus = Start())
        {
            // The label object is kept and read again after the tap, so the same caption must
            // change in place.
            var label = MenuWidgets.CaptionOf(menus.Get<Button>("AnalogButton"));
            Assert.Equal("Analog Style: Fixed", label.Content);
            menus.Tap("AnalogButton");
            Assert.Equal("Analog Style: Dynamic", label.Content);
            // Dynamic is stored as 0, the value the second start must turn back into the caption
            // and DynamicAnalog.
            Assert.Equal(0, Read(menus, () => Prefs.GetInt(PrefKeys.AnalogStyle)));
            Read(menus, () => { Prefs.Save(); return 0; });
        }
        using var again = Start();
        Assert.Equal("Analog Style: Dynamic", MenuWidgets.CaptionOf(again.Get<Button>("AnalogButton")).Content);
        Assert.True(Read(again, () => Grid.GameManager.DynamicAnalog));
    }

    [Theory]
    [InlineData(0f, 0, "Easy")]
    [InlineData(1f, 1, "Medium")]
    [InlineData(1.5f, 1, "Hard")]   // the label rounds (halves to even), the stored level is cut
    [InlineData(2f, 2, "Hard")]
    public void The_difficulty_slider_stores_the_cut_level_and_labels_the_rounded_one(float value, int stored, string label)
    {
        using var menus = Start();
        // Moves the slider elsewhere first, so that the second call is a real change wherever the
        // slider began: 0 goes by way of 1, and 1.5 by way of 0.
        Slide(menus, "DifficultySlider", value == 0 ? 1 : 0);
        Slide(menus, "DifficultySlider", value);
        Assert.Equal(stored, Read(menus, () => Prefs.GetInt(PrefKeys.AIDifficulty)));
        // The cast ties the stored number to the enum's order: 1 is Normal, which the label calls
        // Medium, and 2 is Hard.
        Assert.Equal((AIDifficulty)stored, Read(menus, () => Grid.GameManager.OfflineDifficulty));
        Assert.Equal(label, menus.Get<Text>("DifficultyLabel").Content);
    }

    [Fact]
    public void The_difficulty_chosen_is_what_the_next_offline_match_plays_even_after_a_restart()
    {
        using (var menus = Start())
        {
            Slide(menus, "DifficultySlider", 2);
            Read(menus, () => { Prefs.Save(); return 0; });
        }
        // Booted without Start, because opening the panel would itself be a way for the stored
        // level to reach the game.
        using var again = new MenuWorld(_folder.Path);
        Assert.Equal(AIDifficulty.Easy, Read(again, () => Grid.GameManager.OfflineDifficulty));   // the panel wasn't opened
        again.Tap(GameContent.SingleMatchButtonName);
        Assert.Equal((int)LevelIndex.Game, again.Scene);
        // Starting the match has brought in the stored 2, with the panel still closed.
        Assert.Equal(AIDifficulty.Hard, Read(again, () => Grid.GameManager.OfflineDifficulty));
    }

    /// <summary>
    /// The interface is left in English here, so the Arabic label can only come from the twin
    /// itself. The twin is built by hand under the settings panel, with a range up to 2 like the
    /// levels.
    /// </summary>
    [Fact]
    public void The_arabic_twin_of_the_difficulty_slider_always_speaks_arabic_and_stores_alike()
    {
        using var menus = Start();
        Slider slider;
        Text label;
        using (menus.World.Enter())
        {
            var obj = MenuWidgets.Child(menus.Find(GameContent.SettingsPanelName), "DifficultyArabic", new Vector2(0.5f, 0.5f), new Vector2(400, 60));
            slider = obj.AddComponent<Slider>();
            slider.MaxValue = 2;
            var twin = obj.AddComponent<K_DifficultySliderArabic>();
            twin.Label = label = MenuWidgets.Label(obj, "Label", "", new Vector2(0.5f, 0.5f), new Vector2(200, 60));
        }
        // Gives the added components a frame before the slider moves.
        menus.World.Step();
        using (menus.World.Enter()) slider.Value = 1;
        Assert.Equal(Kestra.Services.ArabicShaper.Shape("متوسط"), label.Content);
        Assert.Equal((1, AIDifficulty.Normal), Read(menus, () => (Prefs.GetInt(PrefKeys.AIDifficulty), Grid.GameManager.OfflineDifficulty)));
    }

    [Fact]
    public void The_difficulty_label_speaks_arabic_when_the_interface_does()
    {
        using var menus = Start();
        menus.Tap("ArabicButton");
        // The language is switched before the slider moves, so this change writes the label in
        // Arabic.
        Slide(menus, "DifficultySlider", 2);
        Assert.Equal(Kestra.Services.ArabicShaper.Shape("صعب"), menus.Get<Text>("DifficultyLabel").Content);
    }

    [Fact]
    public void The_game_services_buttons_work_only_signed_in_and_open_once_within_their_cooldown()
    {
        using var menus = Start();
        var services = (Kestra.Services.LocalGameServices)Read(menus, () => GameServicesPlugin.Current);
        Assert.False(services.IsSignedIn);   // a fresh installation has not signed in
        Assert.False(menus.Get<Button>("AchievementsButton").Interactable);
        // Calls the handler directly, past any disabled button: signed out, the handler itself
        // must open nothing.
        Read(menus, () => { menus.Get<K_LeaderboardButton>("LeaderboardButton").OnTouch(); return 0; });
        Assert.Empty(services.LeaderboardsOpened);

        Read(menus, () => { services.SignIn(); return 0; });
        // A few frames for the buttons to notice the sign-in and become pressable.
        menus.World.RunFrames(5);
        Assert.True(menus.Get<Button>("AchievementsButton").Interactable);
        menus.Tap("AchievementsButton");
        menus.Tap("AchievementsButton");   // inside the 2 s
        Assert.Equal(1, services.AchievementsOpened);
        // Each tap takes 25 frames, or half a second, so the second came 0.5 s after the first.
        // These 100 frames put the third 3 s after the first and 2.5 s after the second, beyond
        // the 2 s counted from either.
        menus.World.RunFrames(100);
        menus.Tap("AchievementsButton");
        Assert.Equal(2, services.AchievementsOpened);

        menus.Tap("LeaderboardButton");
        menus.Tap("LeaderboardButton");
        Assert.Equal(["leaderboard_top_players"], services.LeaderboardsOpened);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_in_match_music_switch_pauses_and_plays_the_match_or_boss_music(bool bossFight)
    {
        using var menus = Start();
        K_MusicButton toggle;
        using (menus.World.Enter())
        {
            var music = K_Sound_p.ins!;
            // With a single clip, the random choice can only be "Match", which the last check on
            // the clip relies on.
            music.clips = [new AudioClip("Match", 60)];
            music.play_sound_Random(1, true, 0);
            // The boss flag and the stored switch are set before the toggle exists. The switch
            // starts at 1, so the first tap turns the music off and the second turns it on.
            BacktoMainMenu.ins!.boss_Phase = bossFight;
            Prefs.SetInt(PrefKeys.MusicEnabled, 1);
            var obj = menus.World.CreateObject("InMatchMusic");
            toggle = obj.AddComponent<K_MusicButton>();
            toggle.playGame = true;
            toggle._button = obj.AddComponent<Image>();
        }
        menus.World.Step();
        // One source is kept for all the checks: the toggle must pause and resume this very
        // source, and in a boss fight give it the boss clip.
        var source = Read(menus, () => K_Sound_p.ins!.score!);
        using (menus.World.Enter()) toggle.OnTap();
        Assert.True(source.IsPaused);
        Assert.Equal("MusicOff", toggle._button!.Sprite);
        using (menus.World.Enter()) toggle.OnTap();
        Assert.True(source.IsPlaying);
        Assert.Equal(bossFight ? "Boss Theme" : "Match", source.Clip?.Name);

        // The in-match icon only shows the opposite of the stored switch; the music goes on.
        using (menus.World.Enter()) toggle.onTapGameGround();
        // The second tap left the switch on, so its opposite is the off icon, though the source
        // still plays.
        Assert.Equal("MusicOff", toggle._button.Sprite);
        Assert.True(source.IsPlaying);
    }
}
