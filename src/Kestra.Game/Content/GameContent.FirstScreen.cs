/*
 * Builds the first screen: a canvas with two animated splash pictures, a black overlay and a
 * version label, then the loading screen component that is handed all of them. It also creates the
 * music player and the cross-scene flags, each on an object of its own outside the canvas.
 */
using Kestra.Game.Content.Animators;
using Kestra.Game.Managers;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    static partial void BuildFirstScreenContent(World world)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var splash = MenuAnimators.Splash;

        // The name serves as both object name and sprite name, so renaming a picture's object also
        // changes the sprite it asks for.
        Animator Art(string name)
        {
            var art = world.CreateObject(name);
            art.Transform.SetParent(canvas.Transform, keepWorld: false);
            art.AddComponent<RectTransform>().Size = new Vector2(600, 900);
            art.AddComponent<Image>().Sprite = name;
            var animator = art.AddComponent<Animator>();
            animator.Controller = splash;
            return animator;
        }

        var splashPlayer = Art("SplashPlayer");
        var girl = Art("SplashGirl");

        var overlay = world.CreateObject("BlackOverlay");
        overlay.Transform.SetParent(canvas.Transform, keepWorld: false);
        overlay.AddComponent<RectTransform>().Size = new Vector2(1920, 1080);
        var overlayImage = overlay.AddComponent<Image>();
        // The overlay has the full 1920 × 1080 size but starts with alpha 0, so the pictures show
        // until something raises it.
        overlayImage.Color = new Color(0, 0, 0, 0);

        var version = world.CreateObject("VersionNum");
        version.Transform.SetParent(canvas.Transform, keepWorld: false);
        var rect = version.AddComponent<RectTransform>();
        // Anchor and pivot are both the lower right corner, so the label's own corner is pinned to
        // the canvas's and the whole 300 × 60 box stays inside the screen.
        rect.Anchor = new Vector2(1, 0);
        rect.Pivot = new Vector2(1, 0);
        rect.Size = new Vector2(300, 60);
        var label = version.AddComponent<Text>();
        label.Alignment = TextAlignment.LowerRight;

        var screen = world.CreateObject("InitialLoadingScreen");
        // One clip object goes to both the audio source and the loading screen's Music field, so
        // the two refer to the same music.
        var music = new AudioClip("FirstScreenMusic", 12f);
        screen.AddComponent<AudioSource>().Clip = music;
        var s = screen.AddComponent<K_InitialLoadingScreen>();
        s.playerImage = splashPlayer;
        s.GirlAnim = girl;
        s.BlackOverlay = overlayImage;
        s.VersionNum = label;
        s.Music = music;

        // Music and the cross-scene flags start here and stay for the whole run.
        var player = world.CreateObject("MusicPlayer");
        player.AddComponent<AudioSource>();
        var sound = player.AddComponent<K_Sound_p>();
        sound.Welcome_Clip = new AudioClip("Welcome to the Show", 95f);
        sound.Boss_Clip = new AudioClip("Boss Theme", 110f);
        sound.clips = [new AudioClip("Match Theme 1", 120f), new AudioClip("Match Theme 2", 118f), new AudioClip("Match Theme 3", 125f)];
        var flags = world.CreateObject("BacktoMainMenu").AddComponent<BacktoMainMenu>();
        flags.StartMain = new AudioClip("Start Jingle", 3f);
        // The list's only source is added to the flags' own object, so it lives exactly as long as
        // they do.
        flags.sounds = [flags.AddComponent<AudioSource>()];
    }
}
