using System.Collections;
using System.Globalization;
using Kestra.Game.Ads;
using Kestra.Game.Content.Animators;
using Kestra.Game.GameServices;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Player;
using Kestra.Game.Profile;
using Kestra.Game.SocialMedia;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.GUI;

/// <summary>
/// Closes every match on the player's device. At time-up, or when the opponent left before it (an automatic victory),
/// it decides the match's payout once (<see cref="MatchPayout"/>), has it paid and saved (<see cref="MatchPayer"/>),
/// and shows it: the result text and screen, the slow-down, the experience bar, the coins. Its buttons leave,
/// restart after an ad, or share.
/// </summary>
public sealed class K_EndGameWindow : Component
{
    public const string Leaderboard = MatchPayer.Leaderboard;
    const float ScreenDelay = 0.5f;
    const float SlowDownSeconds = 1, FillSeconds = 1;
    const int ShareBonus = 50;

    static readonly ManagerSlot<K_EndGameWindow?> _ins = new();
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
    bool _xpFilling;

    /// <summary>What the match paid, once it has ended here.</summary>
    public MatchPayout? Payout { get; private set; }

    // The end's routines and the level curve's reader, made with the window so that the end makes none of them.
    IEnumerator? _showScreen, _slowDown, _fillXP;
    SceneObject? _screen;
    float _fillFrom, _fillAmount;
    Func<double, int>? _levelOf;
    K_PlayerLevels? _levelOfFor;

    /// <summary>The match's rewards are in the profile and the profile is saved.</summary>
    public bool RewardsPaid { get; private set; }

    /// <summary>The result for the local player, once the match has ended.</summary>
    public MatchResult Result => Payout?.Result ?? MatchResult.None;

    /// <summary>The profile's coins just before and just after this match's coins were paid.</summary>
    public double CoinsBefore => Payout?.CoinsBefore ?? 0;
    public double CoinsAfter => Payout?.CoinsAfter ?? 0;

    /// <summary>The experience this match added.</summary>
    public float ExperienceAdded => Payout?.Experience ?? 0;

    /// <summary>The coin tally of the match for the local player: its side's account, settled at the end.</summary>
    public int MatchCoins => _link.MatchOrLocal.CoinAccount(LocalSide)?.Tally ?? Payout?.MatchCoins ?? 0;

    /// <summary>The match ended here by an automatic victory: the partner left before time-up.</summary>
    public bool AutoVictory => Payout?.AutoVictory ?? false;

    /// <summary>The match has ended here, by time-up or an automatic victory.</summary>
    public bool MatchEnded => _blockEndPanel;

    /// <summary>A result screen is showing and the window takes taps.</summary>
    public bool IsShown { get; private set; }

    public bool IsOnlineMode => !_link.Network.OfflineMode;

    float OriginalXP => Payout?.ExperienceBefore ?? 0;
    public int CurrentLevelXP => Levels?.GetNextLevelXPProgressOnly(Math.Round(OriginalXP, MidpointRounding.ToEven)) ?? 0;
    public int NextLevelXP => Levels?.GetNeededXP(OriginalXP) ?? 0;

    // What the end pays and shows, taken when the window is made: time-up reads no global.
    MatchLink _link;
    K_GoogleCloud? _saves;
    LocalizationManager? _texts;
    OnlineDatabase.UserDataHandle? _online;

    K_GoogleCloud Saves => _saves ??= Grid.SaveStateManager;
    K_PlayerLevels? Levels => _link.Game.LevelManager;
    K_GoogleCloud.SaveState Profile => Saves.CurrentSaveState;
    /// <summary>The local player's slot: the pairing's online, always 0 offline.</summary>
    int LocalSide => IsOnlineMode ? _link.Network.PlayerIndex : 0;

    protected override void OnCreate()
    {
        ins = this;
        RewardedAdScreens.Stand(RewardType.MoreChance, this, returnafter);
        if (K_NetworkManager.IsDedicatedServer) { Enabled = false; return; }
        if (BacktoMainMenu.ins is { Type_Match: 1 }) btn_Double_Coins?.SetActive(false);
        _link.Take(this);
        _saves = GlobalReads.AtStartUp(static () => Grid.SaveStateManager);
        _texts = LocalizationManager.Take();
        _online = ScreenServiceHooks.TakeOnline();
        var bus = _link.MatchOrLocal.EventManager;
        bus.Listen(MatchEvents.TimeUp, OnTimeUp);
        bus.Listen(MatchEvents.AutoVictory, OnAutoVictory);
        (_showScreen, _slowDown, _fillXP) = (ShowScreen(), SlowDown(), FillXPProgress());
        txt_Coins?.Reserve(CoinsWidth);
        XPLabel?.Reserve(XPWidth);
        _ = LevelOf();
        Hide();
    }

    Func<double, int>? LevelOf()
    {
        if (Levels is not { } levels) return null;
        if (levels != _levelOfFor) (_levelOf, _levelOfFor) = (levels.GetLevel, levels);
        return _levelOf;
    }

    protected override void OnDestroyed()
    {
        if (ins == this) ins = null;
        RewardedAdScreens.Leave(RewardType.MoreChance, this);
    }

    // ---- the end: time-up or an automatic victory, whichever comes first ----

    void OnTimeUp()
    {
        if (_blockEndPanel) return;
        if (Prefs.GetInt(PrefKeys.SoundsEnabled, 0) != 0) AudioSource.PlayClipAtPoint(EndGame, Vector3.Zero, 5);
        EndMatch(partnerLeft: false);
    }

    void OnAutoVictory()
    {
        if (_blockEndPanel) return;
        // A partner who left as the clock ran out reached time-up on its own device: the ordinary end comes here too.
        if (!EndGameRules.LeftBeforeTimeUp(_link.MatchOrLocal.GameTimer, _link.Game.MaxTimer)) return;
        EndMatch(partnerLeft: true);
    }

    // One end for both ways a match ends: decided once, paid and saved once, then shown.
    void EndMatch(bool partnerLeft)
    {
        _blockEndPanel = true;
        var match = _link.MatchOrLocal;
        match.DecideResult();
        // The less-possession rule is judged at this same time-up: judge it first, whoever heard it first.
        if (!partnerLeft && match.MatchType == MatchType.Challenge)
            foreach (var tracker in FindObjectsOfType<K_StatisticsTracking>()) tracker.CheckLessPossession();
        var payout = MatchPayout.Decide(ReadEnd(match, partnerLeft));
        Payout = payout;
        MatchPayer.Pay(payout, match, Saves, GameServicesPlugin.Current, _online);
        RewardsPaid = true;
        if (partnerLeft) ShowAutoVictory(payout);
        else ShowResult(payout);
    }

    MatchEnd ReadEnd(K_GameManager.GameInstance match, bool partnerLeft)
    {
        var profile = Profile;
        return new MatchEnd
        {
            PartnerLeft = partnerLeft,
            Online = IsOnlineMode,
            LocalSlot = LocalSide,
            P1Score = match.P1Score,
            P2Score = match.P2Score,
            P1XP = match.P1XP,
            P2XP = match.P2XP,
            MatchType = match.MatchType,
            ChallengeSuccess = match.ChallengeSuccess,
            EnemyId = match.EnemyCharacter?.Id,
            Hard = _link.Game.OfflineDifficulty == AIDifficulty.Hard,
            CampaignSecret = profile.CampaignSecret,
            ProfileCoins = profile.PlayerCoins,
            ProfileExperience = profile.PlayerExperience,
            ScoreText = Score?.Content,
            LocalCoins = match.CoinAccount(LocalSide),
            LevelOf = LevelOf(),
        };
    }

    // ---- presentation ----

    void ShowResult(in MatchPayout payout)
    {
        switch (payout.Result)
        {
            case MatchResult.Draw:
                SetLabel(LocalizationManager.Text(_texts, DrawString));
                WindowAnimator?.SetTrigger(SharedParameters.Show);
                Show();
                break;
            case MatchResult.Win:
                _screen = WinScreen;
                StartRoutine(_showScreen!);
                SetLabel(LocalizationManager.Text(_texts, WinString));
                break;
            default:
                _screen = LoseScreen;
                StartRoutine(_showScreen!);
                SetLabel(LocalizationManager.Text(_texts, LoseString));
                break;
        }
        StartRoutine(_slowDown!);
        (_fillFrom, _fillAmount) = (payout.ExperienceBefore, payout.Experience);
        StartRoutine(_fillXP!);
        if (txt_Coins is not null) SetWhole(txt_Coins, Profile.PlayerCoins);
    }

    // The automatic victory fills no bar: its panel says what was awarded, and the players stop where they are.
    void ShowAutoVictory(in MatchPayout payout)
    {
        StartRoutine(_slowDown!);
        if (AutoWinText is not null)
            AutoWinText.Content = LocalizationManager.Format(AutoWinMessage, payout.Experience, payout.MatchCoins);
        Grid.GameManager.PlayClickSound();
        foreach (var player in SceneObject.FindAllWithTag("Player"))
            if (player.GetComponent<K_PlayerMovement>() is { } movement) movement.SpeedMultiplier = 0;
        AutoWinAnimator?.SetTrigger(SharedParameters.Show);
        Show();
    }

    void SetLabel(string text)
    {
        if (WinLoseLabel is not null) WinLoseLabel.Content = text;
    }

    // Each of the three routines runs once, at the end: the screen and the bar's figures are set just before it starts.

    // The screen waits half a second of game time, but the slow-down lets only about that much pass before the
    // game stands still: it shows at the latest when the game has stopped.
    IEnumerator ShowScreen()
    {
        float waited = 0;
        while (waited < ScreenDelay && Time.Scale > 0)
        {
            yield return null;
            waited += Time.Delta;
        }
        _screen?.SetActive(true);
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
        float originalXP = _fillFrom, xpToAdd = _fillAmount;
        _xpFilling = true;
        float t = 0;
        yield return null;
        int level = levels.GetLevel(originalXP);
        Log.Info(CultureInfo.InvariantCulture, $"Adding {xpToAdd} to the player. {level}");
        // The bar starts from the experience gained inside the current level, past every level below it.
        float inLevel = levels.GetNextLevelXPProgressOnly(originalXP);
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
            float step = Math.Min(xpToAdd * d * FillSeconds, xpToAdd - added);
            inLevel += step;
            added += step;
            if (inLevel > next && next > 0)
            {
                inLevel -= next;
                level += 1;
                next = levels.GetNeededXP(level);
            }
            ShowXP(inLevel, next);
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

    // The label changes every frame of the fill: it is written as characters, and made a string only if it is read.
    void ShowXP(float inLevel, float next)
    {
        if (XPLabel is null) return;
        Span<char> text = stackalloc char[64];
        if (!TryWhole(inLevel, text, out int a) || !" / ".TryCopyTo(text[a..]) || !TryWhole(next, text[(a + 3)..], out int b))
        {
            XPLabel.Content = Whole(inLevel) + " / " + Whole(next);
            return;
        }
        XPLabel.SetContent(text[..(a + 3 + b)]);
    }

    const int CoinsWidth = 16, XPWidth = 24;

    static void SetWhole(Text label, double value)
    {
        Span<char> text = stackalloc char[32];
        if (TryWhole(value, text, out int length)) label.SetContent(text[..length]);
        else label.Content = Whole(value);
    }

    static bool TryWhole(double value, Span<char> into, out int written) =>
        Math.Round(value, MidpointRounding.ToEven).TryFormat(into, out written, default, CultureInfo.InvariantCulture);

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
