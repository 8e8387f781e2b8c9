using Kestra.Game.Menus;

namespace Kestra.Game.GUI;

/// <summary>An early menu button that opens the practice ground scene by name.</summary>
public sealed class K_StartGame : Component
{
    public const string SceneName = "morin_playground";

    public void StartGame()
    {
        if (World.Scenes.Find(SceneName) is null) { MenuScenes.NotBuiltYet($"The scene \"{SceneName}\""); return; }
        SceneManager.LoadScene(SceneName);
    }
}
