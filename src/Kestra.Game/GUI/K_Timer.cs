using System.Globalization;
using Kestra.Game.Ads;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.GUI;

/// <summary>
/// The match scene's clock label, counting the match down as MM:SS, and the pause, resume, home and rewarded
/// restart of the match. The match clock runs only while it exists and is not paused.
/// </summary>
public sealed class K_Timer : K_KestraBehavior
{
    MatchLink _link;

    static readonly ManagerSlot<K_Timer?> _ins = new();
    public static K_Timer? ins { get => _ins.Value; private set => _ins.Value = value; }

    public float GameTimer = 0.5f;
    public bool stop;
    public Text? GUIText;
    /// <summary>Whether a restart draws a random opponent.</summary>
    public MatchType MatchType = MatchType.SingleMatch;
    /// <summary>The pause button's picture after resuming.</summary>
    public string? First;
    public SceneObject? PausePanel, PausePanel_Campaign;
    public SceneObject? PauseButton;
    /// <summary>The pause panel's note, shown online: the match plays on, and a restart leaves it as a forfeit.</summary>
    public SceneObject? OnlineNote;

    float _initTimer;
    bool _timerEnabled;
    int _shownSeconds = -1;
    // The label of every whole second up to the match length, taken when the clock is set, so the label changes
    // while the match plays without building a text.
    string[] _labels = [];

    // The labels of whole seconds, shared by every clock of the process: they never change, and a world per match
    // would otherwise build some 180 of them before each kick-off.
    static string[] s_labels = [];
    static readonly Lock LabelsLock = new();

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        if (_link.IsDedicatedServer) { Log.Info(" server"); Enabled = false; return; }
        _initTimer = GameTimer;
        _link.MatchOrLocal.EventManager.Listen(MatchEvents.TimeStart, OnTimerStart);
        GUIText ??= GetComponent<Text>();
    }

    protected override void OnStart()
    {
        _link.Take(this);
        ins = this;
        RewardedAdScreens.Stand(RewardType.Restart, this, Restart);
        stop = false;
        _timerEnabled = true;
        _initTimer = GameTimer = _link.Game.MaxTimer;
        PrepareLabels();
        if (_link.IsOfflineBossFight) SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (ins == this) ins = null;
        RewardedAdScreens.Leave(RewardType.Restart, this);
    }

    public bool TimerEnabled => _timerEnabled;
    public float InitialTime => _initTimer;

    void OnTimerStart()
    {
        _timerEnabled = true;
        _initTimer = GameTimer = _link.Game.MaxTimer;
        PrepareLabels();
    }

    protected override void OnFrame()
    {
        if (stop || !_timerEnabled) return;
        if (GameTimer > 0)
        {
            GameTimer = Math.Max(0, _initTimer - _link.MatchOrLocal.GameTimer);
            WriteLabel();
        }
        else _timerEnabled = false;
    }

    // The text changes once a second: it is built only then.
    void WriteLabel()
    {
        int s = Seconds(GameTimer);
        if (s == _shownSeconds || GUIText is null) return;
        _shownSeconds = s;
        GUIText.Content = s >= 0 && s < _labels.Length ? _labels[s] : Label(GameTimer);
    }

    void PrepareLabels()
    {
        int n = Math.Max(Seconds(_initTimer), 0) + 1;
        if (_labels.Length < n) _labels = LabelsUpTo(n);
    }

    static string[] LabelsUpTo(int n)
    {
        var labels = Volatile.Read(ref s_labels);
        if (labels.Length >= n) return labels;
        lock (LabelsLock)
        {
            if (s_labels.Length >= n) return s_labels;
            var more = new string[n];
            Array.Copy(s_labels, more, s_labels.Length);
            for (int i = s_labels.Length; i < n; i++) more[i] = Label(i);
            Volatile.Write(ref s_labels, more);
            return more;
        }
    }

    static int Seconds(float time) => (int)Math.Round(time, MidpointRounding.ToEven);

    /// <summary>The clock text of a time in seconds: 185 gives "03:05".</summary>
    public static string Label(float time)
    {
        int s = Math.Max(Seconds(time), 0);
        return TwoDigits(s / 60) + ":" + TwoDigits(s % 60);
    }

    static string TwoDigits(int value) => (value < 10 ? "0" : "") + value.ToString(CultureInfo.InvariantCulture);

    public string TimeMinutes => TwoDigits(Math.Max(Seconds(GameTimer), 0) / 60);
    public string TimeSeconds => TwoDigits(Math.Max(Seconds(GameTimer), 0) % 60);
    public float TimeInSeconds => GameTimer;

    // ---- pause ----

    /// <summary>The pause button: pauses, or resumes when paused.</summary>
    public void Stop(Image? button)
    {
        bool online = !_link.Network.OfflineMode;
        if (!stop && online)
        {
            // Online the server's clock cannot stop: the panel opens over a match that plays on.
            OnlineNote?.SetActive(true);
            SetPauseButtonTakesTaps(false);
            return;
        }
        if (!stop)
        {
            OnlineNote?.SetActive(false);
            stop = true;
            SetPauseButtonTakesTaps(false);
            Time.Scale = 0;
            return;
        }
        stop = false;
        Unfreeze();
        if (button is not null) button.Sprite = First;
    }

    public void ResumeToGame()
    {
        stop = false;
        Unfreeze();
        Log.Info("Done");
        SetPauseButtonTakesTaps(true);
        if (BacktoMainMenu.ins is { Type_Match: 1 }) PausePanel_Campaign?.SetActive(false);
        else PausePanel?.SetActive(false);
    }

    /// <summary>The pause panel is up.</summary>
    public bool Paused => stop;

    // A finished match stays frozen: only a match still being played gets its time back.
    static void Unfreeze()
    {
        if (K_EndGameWindow.ins is { MatchEnded: true }) return;
        Time.Scale = 1;
    }

    void SetPauseButtonTakesTaps(bool takes)
    {
        if (PauseButton?.GetComponent<Button>() is { } b) b.Interactable = takes;
    }

    // ---- restart and home ----

    /// <summary>Asks for a rewarded ad that restarts the match.</summary>
    public void restartAfterAd() => ScreenServiceHooks.ShowRewardedAd(RewardType.Restart);

    /// <summary>The restart ad was watched: a fresh single match.</summary>
    public void Restart()
    {
        stop = false;
        StartFreshSingleMatch(MatchType);
    }

    /// <summary>
    /// Starts a fresh single match in place of the current one (after a rewarded ad): time back to normal, the match
    /// music again, an opponent drawn when the clock is set up for single matches, then the match scene anew.
    /// </summary>
    public static void StartFreshSingleMatch(MatchType clockMatchType)
    {
        Time.Scale = 1;
        if (Prefs.GetInt(PrefKeys.MusicEnabled, 0) == 1) K_Sound_p.ins?.play_sound_Random(1, false, 0);
        var gm = Grid.GameManager;
        var match = gm.CurrentInstance = new K_GameManager.GameInstance(-1);
        match.MatchType = MatchType.SingleMatch;
        if (clockMatchType == MatchType.SingleMatch && gm.SingleMatchCharacter.Count > 0)
            match.EnemyCharacter = gm.SingleMatchCharacter[GameRandom.Shared.Range(0, gm.SingleMatchCharacter.Count)];
        // The new match is a single match, so the screens show their single-match buttons and panels.
        if (BacktoMainMenu.ins is { } flags) flags.Type_Match = 0;
        Grid.NetworkManager.Connect();
    }

    public void Home()
    {
        stop = false;
        Time.Scale = 1;
        if (Prefs.GetFloat(PrefKeys.MusicEnabled, 0) > 0) K_Sound_p.ins?.Welcome_Clip_play(true);
        if (BacktoMainMenu.ins is { } flags) flags.boss_Phase = false;
        SceneManager.LoadScene((int)LevelIndex.Title);
        _link.Game.QuitGame();
    }
}
