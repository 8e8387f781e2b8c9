using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.GUI;

/// <summary>Opens the coin shop; the menus' bus listeners are cleared first.</summary>
public sealed class K_ShopButton : Component
{
    // Made with the component, not at its creation: the title put in on the way back from a match then makes nothing.
    readonly Action _clicked;

    public K_ShopButton() => _clicked = OnTouch;

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += _clicked;
    }

    public void OnTouch()
    {
        Grid.GameManager.PlayClickSound();
        if (!MenuScenes.IsBuilt(LevelIndex.Shop)) return;
        Grid.GameManager.CurrentInstance.EventManager.Clear();
        SceneManager.LoadScene((int)LevelIndex.Shop);
    }
}
