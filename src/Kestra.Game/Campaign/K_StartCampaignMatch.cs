using System.Collections;
using System.Globalization;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.OnlineDatabase;
using Kestra.Game.Player;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Campaign;

/// <summary>
/// The campaign screen's play button: starts the match against the next enemy of the ladder, after a close-up of
/// the opponent; the boss's slot starts the boss fight at once.
/// </summary>
public sealed class K_StartCampaignMatch : Component
{
    public const float CloseUpSeconds = 0.5f;

    static readonly ManagerSlot<K_StartCampaignMatch?> _ins = new();
    public static K_StartCampaignMatch? ins { get => _ins.Value; private set => _ins.Value = value; }

    public K_CampaignManager? CampaignManager;
    public Animator? CharacterCameraAnimator, CharacterAnimator;
    public SceneObject? LoadingPage;
    public UserDataHandle? userData;
    public bool Campaign;
    bool _pressed;

    public bool Pressed => _pressed;

    protected override void OnCreate()
    {
        ins = this;
        if (GetComponent<Button>() is { } button) button.Clicked += OnTap;
        userData = UserDataHandle.Instance;
        PostCampaignScore();
    }

    public void OnTap()
    {
        LoadingPage?.SetActive(true);
        Campaign = true;
        if (_pressed) return;
        var manager = CampaignManager ?? K_CampaignManager.ins;
        var enemy = NextEnemy(manager);
        if (enemy is null) { LoadingPage?.SetActive(false); return; }
        bool boss = enemy == manager?.Genzo || enemy.ToString() == CharacterRoster.BossAssetName + " (K_EnemyCharacter)";
        if (boss)
        {
            if (!K_BossButton.StartBossFight(enemy)) { LoadingPage?.SetActive(false); return; }
            _pressed = true;
            return;
        }
        _pressed = true;
        Time.Scale = 1;
        var match = Grid.GameManager.CurrentInstance = new K_GameManager.GameInstance(-1);
        match.MatchType = MatchType.Campaign;
        match.EnemyCharacter = enemy;
        PostCampaignScore();
        Grid.NetworkManager.OfflineMode = true;
        match.GenzoBossFight = false;
        // The ladder's scroll chose the difficulty of this match.
        Grid.GameManager.OfflineDifficulty = (AIDifficulty)Math.Clamp(Prefs.GetInt(PrefKeys.AIDifficulty, (int)AIDifficulty.Normal), 0, 2);
        CharacterCameraAnimator?.SetTrigger(SharedParameters.Show);
        CharacterAnimator?.SetInteger(CampaignAnimators.AnimationIndex, GameRandom.Shared.Range(0, 9));
        StartRoutine(DelayedMatchStart());
    }

    /// <summary>The opponent at "numberD"; a position outside the ladder is reported and nothing starts.</summary>
    static K_EnemyCharacter? NextEnemy(K_CampaignManager? manager)
    {
        if (manager is null) { Log.Error("The campaign screen has no campaign manager."); return null; }
        int next = Prefs.GetInt(PrefKeys.NumberDefeated);
        var roster = manager.EnemyRoster;
        if (next < 0 || next >= roster.Length || roster[next] is null)
        {
            Log.Error($"The campaign has no opponent at position {next.ToString(CultureInfo.InvariantCulture)}.");
            return null;
        }
        return roster[next];
    }

    IEnumerator DelayedMatchStart()
    {
        yield return Wait.Seconds(CloseUpSeconds);
        SceneManager.LoadSceneAsync((int)LevelIndex.Game);
    }

    /// <summary>
    /// Posts the ladder position to the online database as the campaign score. It is the profile's count of enemies
    /// beaten, which "numberD" holds once the ladder has been shown: at the screen's creation that key has only just
    /// been reset to 0, and posting it would wipe the player's score on every visit.
    /// </summary>
    void PostCampaignScore()
    {
        int beaten = Math.Max(Grid.SaveStateManager.CurrentSaveState.CampaignDefeated, 0);
        string score = beaten.ToString(CultureInfo.InvariantCulture);
        if (userData.Exists()) userData!.AddNewScoreCampaign(score, null);
        else Log.Warning("There is no online database to post the campaign score " + score + " to.");
    }
}
