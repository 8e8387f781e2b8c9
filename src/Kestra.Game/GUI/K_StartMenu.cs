using Kestra.Game.Menus;

namespace Kestra.Game.GUI;

/// <summary>An early menu button that opens the start scene by name.</summary>
public sealed class K_StartMenu : Component
{
    public const string SceneName = "start_game";

    public void StartGame()
    {
        if (World.Scenes.Find(SceneName) is null) { MenuScenes.NotBuiltYet($"The scene \"{SceneName}\""); return; }
        SceneManager.LoadScene(SceneName);
    }
}
