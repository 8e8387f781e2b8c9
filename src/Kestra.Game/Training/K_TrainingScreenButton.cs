/*
 * Hooks the Button on its own object at creation; a tap plays the click sound, then loads the
 * training scene if MenuScenes reports it built.
 */
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.Training;

/// <summary>The menu button that opens the training scene.</summary>
public sealed class K_TrainingScreenButton : Component
{
    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += OnTouch;
    }

    public void OnTouch()
    {
        Grid.GameManager.PlayClickSound();
        if (MenuScenes.IsBuilt(LevelIndex.Training)) SceneManager.LoadSceneAsync((int)LevelIndex.Training);
    }
}
