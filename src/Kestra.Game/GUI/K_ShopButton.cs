using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.GUI;

/// <summary>Opens the coin shop; the menus' bus listeners are cleared first.</summary>
public sealed class K_ShopButton : Component
{
    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += OnTouch;
    }

    public void OnTouch()
    {
        Grid.GameManager.PlayClickSound();
        if (!MenuScenes.IsBuilt(LevelIndex.Shop)) return;
        Grid.GameManager.CurrentInstance.EventManager.Clear();
        SceneManager.LoadScene((int)LevelIndex.Shop);
    }
}
