using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Menus;
using Kestra.Game.Network;

namespace Kestra.Game.Managers;

public partial class K_GameManager
{
    public AudioClip? EndWhistle;
    public AudioClip? ClickSound;

    protected override void OnFrame()
    {
        // A match's own world on the server has no keyboard to press it on.
        if (_worldMatch is null && World.Input.WasPressed(Key.Escape)) OnBackKey();
        if (Network is { Sessions.Server.IsRunning: true }) RunServerClocks();
        else RunLocalClock();
    }

    void OnBackKey()
    {
        if (!Prefs.HasKey(PrefKeys.BackKeyGift))
        {
            Grid.SaveStateManager.CurrentSaveState.PlayerCoins += 1000;
            Prefs.SetInt(PrefKeys.BackKeyGift, 1);
            Grid.SaveStateManager.Save();
        }
        if (SceneManager.ActiveSceneIndex == (int)LevelIndex.Game)
            CurrentInstance.EventManager.Send(MatchEvents.QuitGameRequest);
        // In the menus the back key closes the panel opened last, or leaves the screen through its own back button.
        else if (SceneManager.ActiveSceneIndex != (int)LevelIndex.Bootstrap && SceneManager.ActiveSceneIndex > 0) HideMenuOrQuitGame();
    }

    readonly List<GameInstance> _clockPass = [];
    K_Timer? _clockFace;
    K_NetworkManager? _network;

    // This world's network manager, held while it lives (the bootstrap scene may replace an early one).
    K_NetworkManager Network => _network.Exists() ? _network! : _network = Grid.NetworkManager;

    void RunServerClocks()
    {
        if (ActiveGames is null || ActiveGames.Count == 0) return;
        // One match (a match's own world): held in a local, it needs no copy of the list its end takes it out of.
        if (ActiveGames.Count == 1)
        {
            var only = ActiveGames[0];
            if (!RunsHere(only)) return;
            RunServerClock(only, Network.MatchNow);
            return;
        }
        _clockPass.Clear();
        foreach (var g in ActiveGames) if (RunsHere(g)) _clockPass.Add(g);
        float now = Network.MatchNow;
        foreach (var g in _clockPass) RunServerClock(g, now);
        _clockPass.Clear();
    }

    void RunServerClock(GameInstance g, float now)
    {
        if (!g.GameIsRunning || g.GameStartTime == -1) return;
        g.GameTimer = now - g.GameStartTime;
        if (g.GameTimer >= MaxTimer)
        {
            g.GameIsRunning = false;
            g.DecideResult();
            g.EventManager.Send(MatchEvents.TimeUp);
            QueueWheel = GameRandom.Shared.Range(0, 10) == 1;
            g.Finish();
        }
        if (g.GameTimer >= MaxTimer - 2 && !g.XPAwarded)
        {
            g.XPAwarded = true;
            g.AwardEndGameXP();
            ReportXPGain(g);
            return;
        }
        CountPossession(g);
    }

    partial void ReportXPGain(GameInstance instance);

    bool _endNow;

    /// <summary>
    /// Ends the local match at its next frame as its clock does at time-up (the program is being stopped); false
    /// when no match clock is running (menus, the countdown, the boss fight).
    /// </summary>
    public bool EndMatchNow()
    {
        var g = CurrentInstance;
        var timer = K_Timer.ins;
        if (!g.GameIsRunning || g.GameStartTime == -1 || !timer.Exists() || timer.stop) return false;
        if (Grid.NetworkManager.OfflineMode && g.GenzoBossFight) return false;
        _endNow = true;
        return true;
    }

    void RunLocalClock()
    {
        // The match's clock face is looked up once per match scene, not every frame.
        var timer = _clockFace.Exists() ? _clockFace : _clockFace = K_Timer.ins;
        if (!timer.Exists() || timer!.stop) return;
        var nm = Network;
        var g = _currentInstance ?? CurrentInstance;
        if (nm.OfflineMode ? g.GenzoBossFight : nm is not { Sessions.Client.IsRunning: true }) return;
        if (!g.GameIsRunning) return;
        float seconds = 0;
        if (nm.OfflineMode) ReadOfflineSeconds(ref seconds);
        else seconds = nm.MatchNow - g.GameStartTime;
        if (_endNow) seconds = MathF.Max(seconds, MaxTimer);
        g.GameTimer = seconds;
        if (g.GameTimer >= MaxTimer && g.GameStartTime != -1)
        {
            _endNow = false;
            if (nm.OfflineMode && !g.XPAwarded)
            {
                g.XPAwarded = true;
                g.AwardEndGameXP();
            }
            g.DecideResult();
            g.EventManager.Send(MatchEvents.TimeUp);
            g.GameIsRunning = false;
            PlaySound(EndWhistle, Transform.Position, 1);
        }
        CountPossession(g);
    }

    partial void ReadOfflineSeconds(ref float seconds);

    void CountPossession(GameInstance g)
    {
        var players = g.Players;
        if (players.Length != 2 || g.GameTimer >= MaxTimer) return;
        if (players[0].Exists() && players[0]!.HasBall) g.P1BallOwnership += World.Time.Delta;
        else if (players[1].Exists() && players[1]!.HasBall) g.P2BallOwnership += World.Time.Delta;
    }

    /// <summary>Plays an effect sound once at a point, when sounds are on.</summary>
    public void PlaySound(AudioClip? clip, Vector3 position, float volume)
    {
        if (!SoundsEnabled || clip is null) return;
        PlayClip(clip, position, volume);
    }

    public void PlayClickSound() => PlaySound(ClickSound, Transform.Position, 0.7f);

    partial void PlayClip(AudioClip clip, Vector3 position, float volume);
}
