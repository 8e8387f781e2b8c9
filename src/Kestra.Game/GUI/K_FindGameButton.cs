using Kestra.Game.Managers;
using Kestra.Game.Player;
using Kestra.Game.Settings;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.GUI;

/// <summary>The title's match button: starts a single match on the device or through the match server, once per visit.</summary>
public sealed class K_FindGameButton : Component
{
    public bool OfflineGame;
    public MatchType MatchType;
    bool _pressed;

    public bool Pressed => _pressed;

    /// <summary>A launch that could not start (an online search given up or failed): the button works again.</summary>
    public void Reset() => _pressed = false;

    // Made with the component, not at its creation: the title put in on the way back from a match then makes nothing.
    readonly Action _clicked;

    public K_FindGameButton() => _clicked = OnTap;

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += _clicked;
    }

    public void OnTap()
    {
        FirebaseEvents.Send("Start", "game", "StartGame_Single");
        if (_pressed) return;
        _pressed = true;
        var gm = Grid.GameManager;
        var match = gm.CurrentInstance = new K_GameManager.GameInstance(-1);
        match.MatchType = MatchType;
        if (MatchType == MatchType.SingleMatch) match.EnemyCharacter = DrawOpponent(gm.SingleMatchCharacter);
        // The settings keep the chosen difficulty; an offline match plays it even when the panel wasn't opened this run.
        if (OfflineGame && MatchType == MatchType.SingleMatch) gm.OfflineDifficulty = StoredDifficulty();
        Grid.NetworkManager.OfflineMode = OfflineGame;
        if (BacktoMainMenu.ins is { } flags) flags.Type_Match = 0;
        Grid.NetworkManager.Connect();
    }

    static AIDifficulty StoredDifficulty()
    {
        int stored = Prefs.GetInt(PrefKeys.AIDifficulty);
        if (stored is >= (int)AIDifficulty.Easy and <= (int)AIDifficulty.Hard) return (AIDifficulty)stored;
        Log.Warning($"The stored difficulty {stored} is no level; the match plays Easy.");
        return AIDifficulty.Easy;
    }

    static K_EnemyCharacter? DrawOpponent(List<K_EnemyCharacter> pool)
    {
        // The scene data must list opponents; without any the match still starts, with the default look.
        if (pool.Count == 0) { Log.Error("There are no single-match opponents to draw from."); return null; }
        return pool[GameRandom.Shared.Range(0, pool.Count)];
    }
}
