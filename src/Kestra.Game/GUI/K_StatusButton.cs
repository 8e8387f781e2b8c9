using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.GUI;

/// <summary>Opens the status screen; its arrow shows while there are stat points to spend.</summary>
public sealed class K_StatusButton : Component
{
    public SceneObject? PointsArrow;

    // Made with the component, not at its creation: the title put in on the way back from a match then makes nothing.
    readonly Action _clicked;

    public K_StatusButton() => _clicked = OnTouch;

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += _clicked;
    }

    protected override void OnFrame()
    {
        if (PointsArrow is null) return;
        bool points = Grid.SaveStateManager.CurrentSaveState.UnspentPoints > 0;
        if (PointsArrow.ActiveSelf != points) PointsArrow.SetActive(points);
    }

    public void OnTouch()
    {
        Grid.GameManager.PlayClickSound();
        if (!MenuScenes.IsBuilt(LevelIndex.Status)) return;
        SceneManager.LoadScene((int)LevelIndex.Status);
    }
}
