/*
 * Reads the intro flag on creation; on start it launches the timed scene change and, if the flag
 * was unset, the intro routine beside it, neither waiting for the other.
 */
using System.Collections;

namespace Kestra.Game;

/// <summary>The first screen: the version label and a short splash, then the bootstrap scene after 1.5 s.</summary>
public sealed class K_InitialLoadingScreen : Component
{
    public string VersionNum = "";
    bool _showIntro;

    protected override void OnCreate()
    {
        // Read once, before Intro stores 1, so ShowingIntro stays true for the whole life of this
        // screen.
        _showIntro = Prefs.GetInt(PrefKeys.IntroShown, 0) == 0;
    }

    protected override void OnStart()
    {
        VersionNum = "V " + Application.Version;
        if (_showIntro) StartRoutine(Intro());
        StartRoutine(LoadBootstrap());
    }

    public bool ShowingIntro => _showIntro;

    IEnumerator Intro()
    {
        Prefs.SetInt(PrefKeys.IntroShown, 1);
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
    }

    static IEnumerator LoadBootstrap()
    {
        yield return Wait.Seconds(1.5f);
        SceneManager.LoadSceneAsync((int)LevelIndex.Bootstrap);
    }
}
