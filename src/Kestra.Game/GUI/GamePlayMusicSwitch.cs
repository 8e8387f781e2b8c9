/*
 * Toggles the game's music setting together with two sources: the one on this object and the one
 * on the scene object named "Music". The own source follows the clip held by BacktoMainMenu,
 * checked at start and on each frame.
 */
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>
/// A music switch with a music source of its own, playing the cross-scene match clip. The first press turns the
/// music off.
/// </summary>
[PresentationOnly]
public sealed class GamePlayMusicSwitch : Component
{
    public const string MusicObjectName = "Music";

    /// <summary>
    /// 0 while the music counts as on, 1 after a press has turned it off; Sound flips it.
    /// </summary>
    public int x;
    public Image? _button;
    public Color OnColor = Color.White, OffColor = new(0.5f, 0.5f, 0.5f, 1);
    AudioSource? _source;

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } b) b.Clicked += Sound;
    }

    protected override void OnStart()
    {
        _source = GetComponent<AudioSource>();
        FollowClip();
        _button ??= GetComponent<Image>();
    }

    protected override void OnFrame() => FollowClip();

    void FollowClip()
    {
        // Assigned only when it differs, because this runs every frame.
        if (_source is not null && BacktoMainMenu.ins is { } flags && _source.Clip != flags.clip) _source.Clip = flags.clip;
    }

    public void Sound()
    {
        // Looked up on each press; if there is none, only the own source is switched.
        var music = SceneObject.Find(MusicObjectName)?.GetComponent<AudioSource>();
        if (x != 0)
        {
            if (_button is not null) _button.Color = OnColor;
            Grid.GameManager.SetMusicEnabled(true);
            music?.Play();
            _source?.Play();
            x = 0;
        }
        else
        {
            if (_button is not null) _button.Color = OffColor;
            Grid.GameManager.SetMusicEnabled(false);
            music?.Pause();
            _source?.Pause();
            x = 1;
        }
    }
}
