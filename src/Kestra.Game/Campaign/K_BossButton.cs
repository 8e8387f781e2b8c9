using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Player;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Campaign;

/// <summary>The campaign screen's boss button: starts the boss fight, once per visit.</summary>
public sealed class K_BossButton : Component
{
    bool _pressed;

    public bool Pressed => _pressed;

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += OnTap;
    }

    public void OnTap()
    {
        if (_pressed) return;
        _pressed = true;
        Grid.GameManager.PlayClickSound();
        StartBossFight(K_CampaignManager.ins?.Genzo ?? CharacterRoster.Current?.Genzo);
    }

    /// <summary>The boss fight can be played: the game manager has its boss.</summary>
    public static bool BossFightBuilt => Grid.GameManager.GenzoBossTemplate is not null;

    /// <summary>
    /// Starts the boss fight with everything it needs: an offline campaign match flagged as the boss fight against the
    /// boss's record, the boss phase (which picks the boss music and the boss's health bar) and the boss music.
    /// False, with a warning, while the game has no boss to fight.
    /// </summary>
    public static bool StartBossFight(K_EnemyCharacter? genzo)
    {
        if (!BossFightBuilt)
        {
            Log.Warning("The boss fight is not built yet: the campaign stays on its screen.");
            return false;
        }
        Grid.NetworkManager.OfflineMode = true;
        Time.Scale = 1;
        var match = Grid.GameManager.CurrentInstance = new K_GameManager.GameInstance(-1);
        match.MatchType = MatchType.Campaign;
        match.GenzoBossFight = true;
        match.EnemyCharacter = genzo;
        if (BacktoMainMenu.ins is { } flags)
        {
            flags.Type_Match = 1;
            flags.boss_Phase = true;
        }
        K_Sound_p.ins?.Boss_Clip_play(true);
        SceneManager.LoadSceneAsync((int)LevelIndex.Game);
        return true;
    }
}
