using Kestra.Game.Campaign;
using Kestra.Game.Content.Animators;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Player;

namespace Kestra.Game.Challenges;

/// <summary>
/// The menu's way to the challenge screen: shown once an enemy has been met, marked "new" until first used, and
/// asking for confirmation unless the game is already on hard, as every challenge is.
/// </summary>
public sealed class K_ChallengeScreenButton : Component
{
    public SceneObject? NewText;
    public Animator? PanelAnimator;
    public bool DebugMode;
    public K_EnemyCharacter[] DebugEnemies = [];

    // Made with the component, not at its creation: the title put in on the way back from a match then makes nothing.
    readonly Action _clicked;

    public K_ChallengeScreenButton() => _clicked = OnButtonTap;

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += _clicked;
    }

    protected override void OnStart()
    {
        var cloud = Grid.SaveStateManager;
        // A drawn ladder's enemies are met as soon as the challenge screen opens; they count as met here already,
        // so the way to that screen shows.
        if (CampaignLadder.IsDrawn(cloud.CurrentSaveState.CampaignEnemies)) cloud.UnlockCampaignEnemies();
        if (cloud.CurrentSaveState.EnemiesSeen.Count == 0)
        {
            if (DebugMode)
            {
                foreach (var enemy in DebugEnemies) if (enemy is not null) cloud.UnlockEnemy(enemy.Id);
                cloud.Save();
            }
            SceneObject.SetActive(false);
            return;
        }
        if (Prefs.GetInt(PrefKeys.ChallengesClicked) == 0) NewText?.SetActive(true);
    }

    public void OnButtonTap()
    {
        if (Grid.GameManager.OfflineDifficulty == AIDifficulty.Hard) { OnStartTap(); return; }
        Grid.GameManager.PlayClickSound();
        if (PanelAnimator is null) return;
        PanelAnimator.SceneObject.SetActive(true);
        PanelAnimator.SetBool(SharedParameters.IsShown, true);
        PanelAnimator.GetComponent<K_BackableMenu>()?.SetIsShown(true);
    }

    public void OnStartTap()
    {
        Grid.GameManager.PlayClickSound();
        Prefs.SetInt(PrefKeys.ChallengesClicked, 1);
        SceneManager.LoadSceneAsync((int)LevelIndex.Challenges);
    }

    public void OnCancelButtonTap()
    {
        Grid.GameManager.PlayClickSound();
        if (PanelAnimator is null) return;
        PanelAnimator.SetBool(SharedParameters.IsShown, false);
        PanelAnimator.GetComponent<K_BackableMenu>()?.SetIsShown(false);
        PanelAnimator.SceneObject.SetActive(false);
    }
}
