using Kestra.Game.Managers;

namespace Kestra.Game.Language;

/// <summary>Shows the label of the current language; with <see cref="state"/>, only while there are stat points to spend.</summary>
public sealed class Loading_Lang : Component
{
    public SceneObject? txt_English, txt_Arabic;
    public bool state;

    protected override void OnStart()
    {
        bool english = LocalizationManager.English;
        var mine = english ? txt_English : txt_Arabic;
        if (state)
        {
            mine?.SetActive(Grid.SaveStateManager.CurrentSaveState.UnspentPoints > 0);
            return;
        }
        mine?.SetActive(true);
        (english ? txt_Arabic : txt_English)?.SetActive(false);
    }
}
