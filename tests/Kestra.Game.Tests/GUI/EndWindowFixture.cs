using Kestra.Engine;
using Kestra.Game.Tests.Profile;
using Kestra.Services;
using Kestra.Game.Content;
using Kestra.Game.Content.Animators;
using Kestra.Game.GUI;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Player;
using Kestra.Game.Profile;
using Timer = Kestra.Game.Managers.Timer;

namespace Kestra.Game.Tests.GUI;

/// <summary>
/// A player's device in a match: the managers on a temporary data folder, a signed-in local game-services account
/// and the current match, with on request an end window (its labels, screens, bar and animators), bare players
/// and the match clock. Scenes 2, 3, 7 and 9 stand for the menus and the match so buttons have somewhere to go.
/// </summary>
sealed class EndWindowFixture : IDisposable
{
    readonly TempFolder _folder = new();
    readonly World.Scope _scope;
    public readonly World World;
    public readonly LocalGameServices Services;
    public readonly K_GameManager.GameInstance Match;
    public K_EndGameWindow Window = null!;
    public Text Score = null!, Coins = null!, Label = null!, XPLabel = null!, AutoWinText = null!;
    public SceneObject WinScreen = null!, LoseScreen = null!;
    public Slider Bar = null!;
    public CanvasGroup Group = null!;
    public readonly List<GameEvent> Sent = [];

    /// <param name="firstRun">The data folder's own first start: the first-run grant is settled as the game does, and the profile is left as loaded.</param>
    public EndWindowFixture(bool online = false, int playerIndex = 0, bool signedIn = true, double coins = 1000, double experience = 0,
        string? dataPath = null, IFileSystem? files = null, bool firstRun = false)
    {
        World = new World(new WorldOptions { DataPath = dataPath ?? _folder.Path, Seed = 3, Files = files });
        World.Scenes.Add((int)LevelIndex.Title, "title", _ => { });
        World.Scenes.Add((int)LevelIndex.Game, "match", _ => { });
        World.Scenes.Add((int)LevelIndex.CampaignBrowser, "campaign", _ => { });
        World.Scenes.Add((int)LevelIndex.Challenges, "challenges", _ => { });
        World.Scenes.Add((int)LevelIndex.Credits, "credits", _ => { });
        Services = new LocalGameServices(World) { SignInSucceeds = signedIn, Leaderboards = { K_EndGameWindow.Leaderboard } };
        World.Services.Register<IGameServices>(Services);
        _scope = World.Enter();
        if (!firstRun) Prefs.SetInt(PrefKeys.FirstTimePlaying, 1);
        Prefs.SetInt(PrefKeys.Lang, 1);
        World.CreateObject("LocalizationManager").AddComponent<LocalizationManager>();
        Prefs.SetInt(PrefKeys.SoundsEnabled, 1);
        var nm = Grid.NetworkManager;
        nm.OfflineMode = !online;
        nm.PlayerIndex = playerIndex;
        Grid.GameManager.LevelManager!.LevelExperienceCurve = GameContent.LevelExperienceCurve;
        Services.SignIn();
        World.Step(); // the managers start, the sign-in lands
        Assert.Equal(signedIn, Services.IsSignedIn);
        var profile = Profile;
        if (!firstRun)
        {
            profile.PlayerCoins = coins;
            profile.PlayerExperience = experience;
        }
        Match = Grid.GameManager.CurrentInstance;
        foreach (var e in new[] { GameEvent.GearPickup, GameEvent.ChallengeFailed, GameEvent.TimeUp })
            Match.EventManager.RegisterListener(e, d => Sent.Add(d.GameEvent));
    }

    public K_GoogleCloud.SaveState Profile => Grid.SaveStateManager.CurrentSaveState;
    public int Level(double experience) => Grid.GameManager.LevelManager!.GetLevel(experience);
    public int Step(int level) => Grid.GameManager.LevelManager!.GetNeededXP(level);

    /// <summary>The window of the match scene, built the way the scene builds it.</summary>
    public EndWindowFixture WithWindow()
    {
        var root = World.CreateObject("EndGameWindow");
        Group = root.AddComponent<CanvasGroup>();
        Score = LabelOn(root, "Score");
        Score.Content = "0";
        Coins = LabelOn(root, "Coins");
        Label = LabelOn(root, "WinLose");
        XPLabel = LabelOn(root, "XP");
        AutoWinText = LabelOn(root, "AutoWin");
        WinScreen = Child(root, "WinScreen");
        LoseScreen = Child(root, "LoseScreen");
        WinScreen.SetActive(false);
        LoseScreen.SetActive(false);
        Bar = Child(root, "Bar").AddComponent<Slider>();
        var window = root.AddComponent<K_EndGameWindow>();
        window.Group = Group;
        window.Score = Score;
        window.txt_Coins = Coins;
        window.WinLoseLabel = Label;
        window.XPLabel = XPLabel;
        window.AutoWinText = AutoWinText;
        window.WinScreen = WinScreen;
        window.LoseScreen = LoseScreen;
        window.ProgressBar = Bar;
        window.WindowAnimator = Animated(Child(root, "Window"));
        window.AutoWinAnimator = Animated(Child(root, "AutoWin"));
        window.EndGame = new AudioClip("EndGame", 2);
        Window = window;
        return this;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    static Text LabelOn(SceneObject parent, string name) => Child(parent, name).AddComponent<Text>();

    static Animator Animated(SceneObject obj)
    {
        var a = obj.AddComponent<Animator>();
        a.Controller = HudAnimators.Show;
        a.UpdateMode = AnimatorUpdateMode.Unscaled;
        return a;
    }

    /// <summary>A bare player in a slot of the match.</summary>
    public K_PlayerController Player(int slot)
    {
        var p = World.CreateObject("player" + slot).AddComponent<K_PlayerController>();
        p.PlayerID = slot;
        Match.Players[slot] = p;
        return p;
    }

    /// <summary>The match scene's clock, with its offline match timer, counting from now.</summary>
    public K_Timer Clock(out Text label)
    {
        var obj = World.CreateObject("MatchClock");
        label = obj.AddComponent<Text>();
        var clock = obj.AddComponent<K_Timer>();
        obj.AddComponent<Timer>();
        Match.GameIsRunning = true;
        Match.GameStartTime = 0;
        World.Step();
        return clock;
    }

    /// <summary>The cross-scene flags, set up as the menus leave them.</summary>
    public BacktoMainMenu Flags(int typeMatch)
    {
        var flags = World.CreateObject("BacktoMainMenu").AddComponent<BacktoMainMenu>();
        World.RunFrames(60);   // it registers itself a second after it starts
        flags.Type_Match = typeMatch;
        return flags;
    }

    /// <summary>Runs an action inside the next frame, as a button press does.</summary>
    public void InFrame(Action action)
    {
        World.CreateObject("press").AddComponent<OneFrameAction>().Action = action;
        World.Step();
    }

    sealed class OneFrameAction : Component
    {
        public Action? Action;

        protected override void OnFrame()
        {
            Action?.Invoke();
            Action = null;
            Destroy(SceneObject);
        }
    }

    /// <summary>The events of these kinds heard on the match's bus from now on.</summary>
    public List<GameEvent> Hear(params GameEvent[] events)
    {
        var heard = new List<GameEvent>();
        foreach (var e in events) Match.EventManager.RegisterListener(e, d => heard.Add(d.GameEvent));
        return heard;
    }

    /// <summary>Coins of the pitch reaching a player, one by one as the coins book them.</summary>
    public void Pickup(int playerId, int amount = 1)
    {
        for (int i = 0; i < amount; i++) Match.CollectCoin(playerId);
    }

    /// <summary>The clock runs out at this score with these experience awards.</summary>
    public void TimeUp(int p1, int p2, int p1XP = 100, int p2XP = 50)
    {
        Match.P1Score = p1;
        Match.P2Score = p2;
        Match.P1XP = p1XP;
        Match.P2XP = p2XP;
        Match.EventManager.SendEvent(GameEvent.TimeUp);
    }

    /// <summary>The opponent left: the awards arrive with the event, then the bus hears it.</summary>
    public void AutoVictory(int p1, int p2, int p1XP = 100, int p2XP = 100)
    {
        Match.P1Score = p1;
        Match.P2Score = p2;
        Match.P1XP = p1XP;
        Match.P2XP = p2XP;
        Match.EventManager.SendEvent(GameEvent.AutoVictory);
    }

    /// <summary>Frames until this much real time has passed.</summary>
    public void RealSeconds(float seconds) => World.RunFrames((int)Math.Ceiling(seconds * 50));

    public K_GoogleCloud.SaveState SavedProfile()
    {
        var (state, loaded) = SaveStateFile.Load(World.DataPath);
        Assert.True(loaded, "no profile was saved");
        return state;
    }

    public bool Unlocked(string achievement) => Services.Achievements.TryGetValue(achievement, out var s) && s.Unlocked;

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
        _folder.Dispose();
    }
}
