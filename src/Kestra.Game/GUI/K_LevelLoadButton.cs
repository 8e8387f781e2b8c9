using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Settings;

namespace Kestra.Game.GUI;

/// <summary>A menu button that opens another scene in the background.</summary>
public sealed class K_LevelLoadButton : Component
{
    public LevelIndex LevelToLoad;

    // Made with the component, not at its creation: the title put in on the way back from a match then makes nothing.
    readonly Action _clicked;

    public K_LevelLoadButton() => _clicked = OnTouch;

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += _clicked;
    }

    public void OnTouch()
    {
        FirebaseEvents.Send("Start", "game", "StartGame_Campaign");
        if (!MenuScenes.IsBuilt(LevelToLoad)) return;
        Log.Info("Opening level " + (int)LevelToLoad);
        SceneManager.LoadSceneAsync((int)LevelToLoad);
        if (BacktoMainMenu.ins is { } flags)
        {
            flags.Type_Match = 1;
            flags.back_game_Play = true;
        }
    }
}
