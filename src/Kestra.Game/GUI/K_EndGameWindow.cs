using System.Collections;
using System.Globalization;
using Kestra.Game.GameServices;
using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Player;
using Kestra.Game.Profile;
using Kestra.Game.SocialMedia;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.GUI;

/// <summary>
/// Closes every match on the player's device: decides the result from the local side, shows it, records the
/// challenge and campaign results, slows the game to a standstill, pays the experience, the game played and the
/// coins into the profile, reports achievements and the leaderboard, keeps the running score and saves. An
/// opponent who leaves gives an automatic victory instead. Its buttons leave, restart after an ad, or share.
/// </summary>
public sealed class K_EndGameWindow : Component
{
    public const string Leaderboard = "leaderboard_top_players";
    const float ScreenDelay = 0.5f;
    const float SlowDownSeconds = 1, FillSeconds = 1;
    const int ShareBonus = 50;
    const int HoarderCoins = 250;

    static readonly WorldLocal<K_EndGameWindow?> _ins = new();
    public static K_EndGameWindow? ins { get => _ins.Value; private set => _ins.Value = value; }

    public Text? Score;
    public Text? txt_Coins;
    public Text? WinLoseLabel;
    public Animator? WindowAnimator;
    public SceneObject? WinScreen, LoseScreen;
    public Slider? ProgressBar;
    public Text? XPLabel;
    public Animator? AutoWinAnimator;
    public Text? AutoWinText;
    public AudioClip? EndGame;
    public SceneObject? btn_Double_Coins;
    /// <summary>The window's own group: hidden and letting touches through until a result is shown.</summary>
    public CanvasGroup? Group;

    /// <summary>The keys of the window's texts in the localisation tables.</summary>
    public string WinString = "Win";
    public string LoseString = "Lose";
    public string DrawString = "Draw";
    /// <summary>Its blanks are the experience and the coins awarded.</summary>
    public string AutoWinMessage = "AutoWin";

    bool _blockEndPanel;
    bool _win;
    int _myScore, _opponentScore;
    int _coins;
    float _originalXP;
    float _xpToAdd;
    bool _xpFilling;

    /// <summary>The match's rewards are in the profile and the profile is saved.</summary>
    public bool RewardsPaid { get; private set; }

    /// <summary>The result for the local player, once the match has ended.</summary>
    public MatchResult Result { get; private set; }

    /// <summary>The profile's coins just before and just after this match's coins were paid.</summary>
    public double CoinsBefore { get; private set; }
    public double CoinsAfter { get; private set; }

    /// <summary>The experience this match added.</summary>
    public float ExperienceAdded => _xpToAdd;

    /// <summary>The coin tally of the match for the local player: its side's account, settled at the end.</summary>
    public int MatchCoins => Grid.GameManager.CurrentInstance.CoinAccount(LocalSide)?.Tally ?? _coins;

    /// <summary>The match ended here by an automatic victory: the partner left before time-up.</summary>
    public bool AutoVictory { get; private set; }

    /// <summary>The match has ended here, by time-up or an automatic victory.</summary>
    public bool MatchEnded => _blockEndPanel;

    /// <summary>A result screen is showing and the window takes taps.</summary>
    public bool IsShown { get; private set; }

    public bool IsOnlineMode => !Grid.NetworkManager.OfflineMode;

    public int CurrentLevelXP => Levels?.GetNextLevelXPProgressOnly(Math.Round(_originalXP, MidpointRounding.ToEven)) ?? 0;
    public int NextLevelXP => Levels?.GetNeededXP(_originalXP) ?? 0;

    static K_PlayerLevels? Levels => Grid.GameManager.LevelManager;
    static K_GoogleCloud.SaveState Profile => Grid.SaveStateManager.CurrentSaveState;
    static int LocalIndex => Grid.NetworkManager.PlayerIndex;
    /// <summary>The local player's slot: the pairing's online, always 0 offline.</summary>
    int LocalSide => IsOnlineMode ? LocalIndex : 0;

    protected override void OnCreate()
    {
        ins = this;
        if (K_NetworkManager.IsDedicatedServer) { Enabled = false; return; }
        if (BacktoMainMenu.ins is { Type_Match: 1 }) btn_Double_Coins?.SetActive(false);
        var bus = Grid.GameManager.CurrentInstance.EventManager;
        bus.Listen(MatchEvents.TimeUp, OnTimeUp);
        bus.Listen(MatchEvents.AutoVictory, OnAutoVictory);
        Hide();
    }

    protected override void OnDestroyed()
    {
        if (ins == this) ins = null;
    }

    // ---- time-up ----

    void OnTimeUp()
    {
        if (_blockEndPanel) return;
        if (Prefs.GetInt(PrefKeys.SoundsEnabled, 0) != 0) AudioSource.PlayClipAtPoint(EndGame, Vector3.Zero, 5);
        _blockEndPanel = true;
        var match = Grid.GameManager.CurrentInstance;
        match.DecideResult();
        ReadScores(match);

        Result = EndGameRules.Decide(_myScore, _opponentScore);
        switch (Result)
        {
            case MatchResult.Draw:
                ScreenServiceHooks.LogAnalytics("Draw", "Level", "Finish");
                SetLabel(LocalizationManager.Text(DrawString));
                WindowAnimator?.SetTrigger("Show");
                Show();
                break;
            case MatchResult.Win:
                _win = true;
                StartRoutine(ShowScreen(WinScreen));
                ScreenServiceHooks.LogAnalytics("Win", "Level", "Completed");
                SetLabel(LocalizationManager.Text(WinString));
                break;
            default:
                StartRoutine(ShowScreen(LoseScreen));
                ScreenServiceHooks.LogAnalytics("Lose", "Level", "NotComplete");
                SetLabel(LocalizationManager.Text(LoseString));
                break;
        }

        RecordMatchType(match);
        PayMatchEndCoins(match, partnerLeft: false);

        StartRoutine(SlowDown());
        int startLevel = AddExperience(match);
        StartRoutine(FillXPProgress());
        var profile = Profile;
        profile.GamesPlayed += 1;
        PayCoins(EndGameRules.TimeUpCoinCap);
        GrantLevelPoints(startLevel);
        ReportAchievements(match, winOnlineOnly: true);

        KeepScoreTotal();
        Grid.SaveStateManager.SaveOffline();
        if (txt_Coins is not null) txt_Coins.Content = Whole(profile.PlayerCoins);
        RewardsPaid = true;
    }

    void ReadScores(K_GameManager.GameInstance match)
    {
        _originalXP = (float)Math.Truncate(Profile.PlayerExperience);
        bool second = IsOnlineMode && LocalIndex == 1;
        _myScore = second ? match.P2Score : match.P1Score;
        _opponentScore = second ? match.P1Score : match.P2Score;
    }

    void RecordMatchType(K_GameManager.GameInstance match)
    {
        var profile = Profile;
        switch (match.MatchType)
        {
            case MatchType.Challenge:
                // The less-possession rule is judged at this same time-up: judge it first, whoever heard it first.
                foreach (var tracker in FindObjectsOfType<K_StatisticsTracking>()) tracker.CheckLessPossession();
                if (match.EnemyCharacter is { } enemy) Grid.SaveStateManager.CompleteChallenge(enemy.Id, _win && match.ChallengeSuccess);
                else Log.Error("A challenge match ended without an enemy; its result is not recorded.");
                break;
            case MatchType.Campaign when _win:
                Log.Info("The campaign defeated was " + profile.CampaignDefeated.ToString(CultureInfo.InvariantCulture));
                profile.CampaignDefeated += 1;
                profile.CampaignSecret = profile.CampaignSecret && _opponentScore == 0 && Grid.GameManager.OfflineDifficulty == AIDifficulty.Hard;
                break;
            case MatchType.Campaign:
                profile.CampaignSecret = false;
                break;
        }
    }

    // Both sides are settled by their own result, so every screen shows the opponent's end coins too; only the local
    // side's tally goes into this profile. A partner who left gets nothing more.
    void PayMatchEndCoins(K_GameManager.GameInstance match, bool partnerLeft)
    {
        int other = 1 - LocalSide;
        _coins = match.SettleCoins(LocalSide, EndGameRules.MatchEndCoins(_win));
        bool otherWon = EndGameRules.Decide(_opponentScore, _myScore) == MatchResult.Win;
        if (partnerLeft) match.CoinAccount(other)?.Close();
        else match.SettleCoins(other, EndGameRules.MatchEndCoins(otherWon));
    }

    /// <summary>Adds this match's experience; returns the level the profile stood at before it.</summary>
    int AddExperience(K_GameManager.GameInstance match)
    {
        bool second = IsOnlineMode && LocalIndex == 1;
        _xpToAdd = second ? match.P2XP : match.P1XP;
        Profile.PlayerExperience += _xpToAdd;
        return Levels?.GetLevel(_originalXP) ?? 1;
    }

    void PayCoins(int cap)
    {
        var profile = Profile;
        CoinsBefore = profile.PlayerCoins;
        profile.PlayerCoins = EndGameRules.PayCoins(profile.PlayerCoins, _coins, cap);
        CoinsAfter = profile.PlayerCoins;
    }

    // Given with the rest of the rewards, so leaving before the bar has filled loses nothing.
    void GrantLevelPoints(int startLevel)
    {
        if (Levels is not { } levels) return;
        Profile.UnspentPoints += EndGameRules.LevelPoints(startLevel, levels.GetLevel(Profile.PlayerExperience));
    }

    void ReportAchievements(K_GameManager.GameInstance match, bool winOnlineOnly)
    {
        var services = GameServicesPlugin.Current;
        if (!services.IsSignedIn) return;
        if (_coins >= HoarderCoins) services.ReportAchievement(GoogleAchievements.HOARDER);
        if (!_win) return;
        services.LoadPlayerScore(Leaderboard, score =>
        {
            if (score is { } s) services.SubmitScore(Leaderboard, s + 1);
        });
        if (IsOnlineMode || !winOnlineOnly)
        {
            services.ReportAchievement(GoogleAchievements.WINNER);
            if (EndGameRules.MarginAchievement(match.P1Score, match.P2Score) is { } margin) services.ReportAchievement(margin);
        }
        else services.ReportAchievement(GoogleAchievements.PLAYING_WITH_YOURSELF);
    }

    void KeepScoreTotal()
    {
        if (!int.TryParse(Score?.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int score)) score = 0;
        int total = Prefs.GetInt(PrefKeys.PlayerScore, 0) + score;
        Prefs.SetInt(PrefKeys.PlayerScore, total);
        ScreenServiceHooks.PostSingleScore(total.ToString(CultureInfo.InvariantCulture));
    }

    // ---- automatic victory ----

    void OnAutoVictory()
    {
        if (_blockEndPanel) return;
        // A partner who left as the clock ran out reached time-up on its own device: the ordinary end comes here too.
        if (!EndGameRules.LeftBeforeTimeUp(Grid.GameManager.CurrentInstance.GameTimer, Grid.GameManager.MaxTimer)) return;
        _blockEndPanel = true;
        var match = Grid.GameManager.CurrentInstance;
        match.DecideResult();
        ReadScores(match);
        if (!IsOnlineMode) _win = match.P1Score > match.P2Score;
        else _win = LocalIndex == 0 ? match.P1Score > match.P2Score : match.P2Score >= match.P1Score;
        Result = _win ? MatchResult.Win : MatchResult.Lose;
        AutoVictory = true;
        PayMatchEndCoins(match, partnerLeft: true);

        StartRoutine(SlowDown());
        int startLevel = AddExperience(match);
        var profile = Profile;
        profile.GamesPlayed += 1;
        PayCoins(EndGameRules.AutoVictoryCoinCap);
        GrantLevelPoints(startLevel);
        ReportAchievements(match, winOnlineOnly: false);
        Grid.SaveStateManager.SaveOffline();
        RewardsPaid = true;

        if (AutoWinText is not null)
            AutoWinText.Content = LocalizationManager.Format(AutoWinMessage, _xpToAdd, _coins);
        Grid.GameManager.PlayClickSound();
        foreach (var player in SceneObject.FindAllWithTag("Player"))
            if (player.GetComponent<K_PlayerMovement>() is { } movement) movement.SpeedMultiplier = 0;
        AutoWinAnimator?.SetTrigger("Show");
        Show();
    }

    // ---- presentation ----

    void SetLabel(string text)
    {
        if (WinLoseLabel is not null) WinLoseLabel.Content = text;
    }

    // The screen waits half a second of game time, but the slow-down lets only about that much pass before the
    // game stands still: it shows at the latest when the game has stopped.
    IEnumerator ShowScreen(SceneObject? screen)
    {
        float waited = 0;
        while (waited < ScreenDelay && Time.Scale > 0)
        {
            yield return null;
            waited += Time.Delta;
        }
        screen?.SetActive(true);
        Show();
    }

    IEnumerator SlowDown()
    {
        float t = SlowDownSeconds;
        while (true)
        {
            yield return null;
            t -= Time.UnscaledDelta;
            Time.Scale = Mathx.Clamp01(t);
            if (t <= 0) yield break;
        }
    }

    IEnumerator FillXPProgress()
    {
        if (_xpFilling || Levels is not { } levels) yield break;
        _xpFilling = true;
        float t = 0;
        yield return null;
        int level = levels.GetLevel(_originalXP);
        Log.Info("Adding " + _xpToAdd.ToString(CultureInfo.InvariantCulture) + " to the player. " + level.ToString(CultureInfo.InvariantCulture));
        // The bar starts from the experience gained inside the current level, past every level below it.
        float inLevel = levels.GetNextLevelXPProgressOnly(_originalXP);
        level += 1;
        float next = levels.GetNeededXP(level);
        float added = 0;
        while (t < FillSeconds)
        {
            if (level >= EndGameRules.TopLevel)
            {
                if (ProgressBar is not null) ProgressBar.Value = 1;
                break;
            }
            float d = Time.UnscaledDelta;
            float step = Math.Min(_xpToAdd * d * FillSeconds, _xpToAdd - added);
            inLevel += step;
            added += step;
            if (inLevel > next && next > 0)
            {
                inLevel -= next;
                level += 1;
                next = levels.GetNeededXP(level);
            }
            if (XPLabel is not null) XPLabel.Content = Whole(inLevel) + " / " + Whole(next);
            if (ProgressBar is not null) ProgressBar.Value = next > 0 ? Mathx.Clamp01(inLevel / next) : 1;
            t += d;
            yield return null;
        }
    }

    void Hide()
    {
        IsShown = false;
        if (Group is null) return;
        Group.Alpha = 0;
        Group.Interactable = false;
        Group.BlocksRaycasts = false;
    }

    void Show()
    {
        IsShown = true;
        if (Group is null) return;
        Group.Alpha = 1;
        Group.Interactable = true;
        Group.BlocksRaycasts = true;
    }

    static string Whole(double value) => Math.Round(value, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    // ---- buttons ----

    /// <summary>Leaves the match.</summary>
    public void OnDFClick()
    {
        Grid.GameManager.PlayClickSound();
        Grid.GameManager.QuitGame();
    }

    /// <summary>A fresh match for watching a rewarded ad.</summary>
    public void trywithvideo() => ScreenServiceHooks.ShowRewardedAd(RewardType.MoreChance);

    /// <summary>The rewarded ad was watched: a fresh single match.</summary>
    public void returnafter()
    {
        var timer = K_Timer.ins;
        if (timer is not null) timer.stop = false;
        K_Timer.StartFreshSingleMatch(timer?.MatchType ?? MatchType.SingleMatch);
    }

    /// <summary>Sharing the result pays a small bonus, once per match.</summary>
    public void ShareOnFacebook() => FacebookSp.PayShareBonus(ShareBonus);

    public void OnPost() { }

    public void OnPostFailed(object? result)
    {
        if (result is null) GameServicesPlugin.Current.ShowToast(LocalizationManager.Text("PostFailed"), Kestra.Services.ToastDuration.Long);
    }
}
