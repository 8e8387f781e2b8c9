using Kestra.Game.Menus;

namespace Kestra.Game.Managers;

public partial class K_GameManager
{
    List<K_BackableMenu>? _backableMenus;

    /// <summary>Closes the first open back-closable menu, or quits when none is open.</summary>
    public void HideMenuOrQuitGame()
    {
        // The cached list belongs to the scene it was found in; a new scene's menus are looked up again.
        if (_backableMenus is null || _backableMenus.Count == 0 || !_backableMenus.Exists(m => m.Exists()))
            _backableMenus = [.. FindObjectsOfType<K_BackableMenu>()];
        // The menu opened last lies on top: it is the one the back key closes; of menus shown with their panel (never
        // opened through here) the one made last, which lies over the others.
        K_BackableMenu? top = null;
        foreach (var menu in _backableMenus)
            if (menu.Exists() && menu.IsShown && menu.SceneObject.ActiveInHierarchy && (top is null || menu.OpenedAt >= top.OpenedAt)) top = menu;
        if (top is not null) top.HideMenu();
        else Application.Quit();
    }
}
