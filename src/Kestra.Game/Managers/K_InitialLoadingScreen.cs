using System.Collections;
using Kestra.Game.Content.Animators;
using Kestra.Game.Menus;

namespace Kestra.Game.Managers;

/// <summary>
/// The first screen: the version label and a short splash, an overlay over the first two frames the very first
/// time the game runs, its music when music is on, then the bootstrap scene after 1.5 s.
/// </summary>
public sealed class K_InitialLoadingScreen : Component
{
    public Animator? playerImage;
    public Animator? GirlAnim;
    public Image? BlackOverlay;
    public Text? VersionNum;
    public float WaitTime = 0.5f;
    public bool ConsoleEnabled;
    public AudioClip? Music;

    AudioSource? _source;
    bool _showIntro;

    protected override void OnCreate()
    {
        _source = GetComponent<AudioSource>();
        _showIntro = Prefs.GetInt(PrefKeys.IntroShown, 0) == 0;
        if (_showIntro && BlackOverlay is not null) BlackOverlay.Color = Color.White;
    }

    protected override void OnStart()
    {
        if (VersionNum is not null) VersionNum.Content = "V " + Application.Version;
        if (Prefs.GetFloat(PrefKeys.MusicEnabled, 0) > 0) _source?.Play();
        if (_showIntro) StartRoutine(Intro());
        playerImage?.SetTrigger(MenuAnimators.Play);
        GirlAnim?.SetTrigger(MenuAnimators.Play);
        StartRoutine(LoadBootstrap());
    }

    IEnumerator Intro()
    {
        Prefs.SetInt(PrefKeys.IntroShown, 1);
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        if (BlackOverlay is not null) BlackOverlay.Color = new Color(0, 0, 0, 0);
    }

    static IEnumerator LoadBootstrap()
    {
        yield return Wait.Seconds(1.5f);
        SceneManager.LoadSceneAsync((int)LevelIndex.Bootstrap);
    }
}
