/*
 * Checks small menu and match helpers, such as the music switch, scenery cleanup and ball prompt,
 * inside a MenuWorld. Unlike a fixture that stays entered, the world here is entered only for
 * short blocks: objects are built, settings written and calls made within World.Enter, while
 * frames are run from outside it. Values that depend on the entered world, such as Prefs or Grid,
 * are fetched through Read.
 */
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.GUI;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.GUI;

/// <summary>The menu music switch and the small live helpers.</summary>
public sealed class LiveHelperTests
{
    /// <summary>
    /// Takes a function rather than a value so that the lookup itself runs while the world is
    /// entered; the scope closes once the result is in hand.
    /// </summary>
    static T Read<T>(MenuWorld menus, Func<T> read) { using var _ = menus.World.Enter(); return read(); }

    [Fact]
    public void The_music_switch_turns_the_music_off_first_and_on_again()
    {
        using var menus = new MenuWorld();
        GamePlayMusicSwitch toggle;
        AudioSource own, music;
        using (menus.World.Enter())
        {
            // The switch is never handed this source; the object's name is the link between them,
            // so it must be the constant.
            var musicObject = menus.World.CreateObject(GamePlayMusicSwitch.MusicObjectName);
            music = musicObject.AddComponent<AudioSource>();
            music.Clip = new AudioClip("Menu", 30);
            music.Play();
            var obj = menus.World.CreateObject("MusicToggle");
            own = obj.AddComponent<AudioSource>();
            // Set before the first Step, because the switch takes over this clip when it starts.
            BacktoMainMenu.ins!.clip = new AudioClip("Match", 30);
            obj.AddComponent<RectTransform>();
            toggle = obj.AddComponent<GamePlayMusicSwitch>();
            toggle._button = obj.AddComponent<Image>();
        }
        menus.World.Step();
        Assert.Same(Read(menus, () => BacktoMainMenu.ins!.clip), own.Clip);   // it plays the match clip of the flags
        // Both sources must be playing before the first press, or there would be nothing to pause.
        // The press sets x to 1 and the stored setting to 0; the second one reverses both.
        own.Play();
        using (menus.World.Enter()) toggle.Sound();
        Assert.Equal((1, 0), (toggle.x, Read(menus, () => Prefs.GetInt(PrefKeys.MusicEnabled))));
        Assert.Equal(toggle.OffColor, toggle._button!.Color);
        Assert.True(music.IsPaused && own.IsPaused);
        using (menus.World.Enter()) toggle.Sound();
        Assert.Equal((0, 1), (toggle.x, Read(menus, () => Prefs.GetInt(PrefKeys.MusicEnabled))));
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// The volume is already applied after 2 frames, while the source is still silent. At 27
    /// frames, 0.54 seconds at 50 a second, the delay has passed.
    /// </summary>
    [Fact]
    public void Delayed_music_plays_at_the_sound_volume_half_a_second_in()
    {
        using var menus = new MenuWorld();
        AudioSource source;
        using (menus.World.Enter())
        {
            Prefs.SetFloat(PrefKeys.SoundsEnabled, 0.3f);
            var obj = menus.World.CreateObject("Delayed");
            source = obj.AddComponent<AudioSource>();
            source.Clip = new AudioClip("Jingle", 5);
            obj.AddComponent<PlayMusic>();
        }
        menus.World.RunFrames(2);
        Assert.Equal(0.3f, source.Volume);
        Assert.False(source.IsPlaying);
        menus.World.RunFrames(25);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Scenery_switched_off_is_removed_after_three_seconds_and_the_rest_stays()
    {
        using var menus = new MenuWorld();
        SceneObject on, off;
        using (menus.World.Enter())
        {
            on = menus.World.CreateObject("TreesOn");
            off = menus.World.CreateObject("TreesOff");
            menus.World.CreateObject("Cleanup").AddComponent<Destroy_Environment>().Terrains = [on, off];
        }
        menus.World.RunFrames(20);
        // Switched off 20 frames in, when the cleanup is already running. The active state
        // therefore has to be read when the delay ends; read at the start, both objects would
        // count as on. The total is 170 frames, or 3.4 seconds.
        off.SetActive(false);
        menus.World.RunFrames(150);
        Assert.True(on.Exists());
        Assert.False(off.Exists());
    }

    /// <summary>
    /// The ray turns by i quarter degrees per frame: 4 × 0.25 × 10 frames = 10 degrees about Z,
    /// converted to radians for the quaternion.
    /// </summary>
    [Fact]
    public void The_name_label_shows_the_stored_name_and_the_ray_turns_a_quarter_degree_per_step()
    {
        using var menus = new MenuWorld();
        Text label;
        SceneObject ray;
        using (menus.World.Enter())
        {
            Prefs.SetString(PrefKeys.Name, "Sami");
            var obj = menus.World.CreateObject("Name");
            obj.AddComponent<RectTransform>();
            label = obj.AddComponent<Text>();
            obj.AddComponent<PlayerNameLabel>();
            ray = menus.World.CreateObject("Ray");
            ray.AddComponent<Ray_Rotation>().i = 4;
        }
        menus.World.RunFrames(10);
        Assert.Equal("Sami", label.Content);
        Assert.InRange(Rotations.Angle(ray.Transform.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 10 * MathF.PI / 180)), 0, 0.05f);
    }

    [Fact]
    public void The_ball_prompt_shows_only_while_the_player_is_without_the_ball_as_often_as_it_changes()
    {
        using var menus = new MenuWorld();
        menus.Tap(GameContent.SingleMatchButtonName);
        Image picture;
        using (menus.World.Enter())
        {
            var canvas = MenuWidgets.Canvas(menus.World, "PromptCanvas");
            var prompt = MenuWidgets.Child(canvas, "Prompt", new Vector2(0.5f, 0.5f), new Vector2(200, 80));
            picture = prompt.AddComponent<Image>();
            prompt.AddComponent<_PressButton>();
        }
        // The match needs some frames to load and spawn its player, so the slot is polled, for 300
        // frames at most, before the player is used.
        Assert.True(menus.World.RunUntil(() => Read(menus, () => Grid.GameManager.CurrentInstance.Players[0]) is not null, 300));
        menus.World.RunFrames(110);
        var me = Read(menus, () => Grid.GameManager.CurrentInstance.Players[0]!);
        // The second round shows that the prompt can come back and go again, not just once.
        // Enabled is checked on the image, as the prompt's object has to keep running to notice
        // the next change.
        for (int round = 0; round < 2; round++)
        {
            using (menus.World.Enter()) me.HasBall = true;
            menus.World.Step();
            Assert.False(picture.Enabled);
            using (menus.World.Enter()) me.HasBall = false;
            menus.World.Step();
            Assert.True(picture.Enabled);
        }
    }
}
