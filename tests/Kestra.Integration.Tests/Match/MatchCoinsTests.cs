using System.Text.Json;
using Kestra.Client;
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Player;
using Kestra.Game.Profile;

namespace Kestra.Integration.Tests.Match;

/// <summary>
/// One account of a match's coins per side: the end window, the program's result line, its summary and the saved
/// profile all tell the same figures, offline and online, from either slot.
/// </summary>
public sealed class MatchCoinsTests
{
    const int Win = K_Constants.COINS_PER_WIN, Loss = K_Constants.COINS_PER_LOSS, Goal = K_Constants.COINS_PER_GOAL;

    public enum End { TimeUp, PartnerLeft }

    [Theory]
    // online, slot, balance before, goals P1 and P2, how it ends, coins picked up after the spill, opponent's pickups,
    // expected tally and balance after
    [InlineData(false, 0, 10000, 1, 0, End.TimeUp, 7, 5, 7 + Goal + Win, 10000 + 7 + Goal + Win)]
    [InlineData(false, 0, 10000, 0, 2, End.TimeUp, 0, 9, Loss, 10000 + Loss)]
    [InlineData(false, 0, 10000, 1, 1, End.TimeUp, 4, 0, 4 + Goal + Loss, 10000 + 4 + Goal + Loss)]
    [InlineData(true, 0, 500, 2, 1, End.TimeUp, 3, 3, 3 + 2 * Goal + Win, 500 + 3 + 2 * Goal + Win)]
    [InlineData(true, 1, 500, 2, 1, End.TimeUp, 3, 3, 3 + Goal + Loss, 500 + 3 + Goal + Loss)]
    [InlineData(true, 1, 500, 0, 3, End.TimeUp, 0, 6, 3 * Goal + Win, 500 + 3 * Goal + Win)]
    [InlineData(false, 0, 19990, 1, 0, End.TimeUp, 5, 0, 5 + Goal + Win, 20000)]           // the cap at time-up
    [InlineData(false, 0, 25000, 1, 0, End.TimeUp, 5, 0, 5 + Goal + Win, 25000)]           // above the cap: kept as it is
    [InlineData(true, 0, 99990, 1, 0, End.PartnerLeft, 2, 4, 2 + Goal + Win, 99999)]       // the automatic victory's cap
    [InlineData(true, 1, 1000, 0, 0, End.PartnerLeft, 6, 4, 6 + Win, 1000 + 6 + Win)]       // a level score wins for slot 1
    [InlineData(true, 0, 1000, 0, 0, End.PartnerLeft, 6, 4, 6 + Loss, 1000 + 6 + Loss)]     // slot 0 needs a lead
    public void Every_screen_and_the_saved_profile_tell_the_same_coins(bool online, int slot, double before, int goalsP1, int goalsP2,
        End end, int picked, int theirPicked, int tally, double after)
    {
        using var m = new CoinsMatch(online, slot, before);
        int other = 1 - slot;
        // Three coins picked up and all three spilled again by a hit (a spill draws 3 to 5), then the rest.
        m.Pick(slot, 3);
        m.Hit(slot);
        m.Pick(slot, picked);
        m.Pick(other, theirPicked);
        m.Hit(other);
        for (int i = 0; i < goalsP1; i++) m.Goal(0);
        for (int i = 0; i < goalsP2; i++) m.Goal(1);
        Assert.Equal(before, m.Profile.PlayerCoins);   // nothing reaches the profile before the end
        m.Frames(60);   // the hit cooldowns run out
        if (end == End.TimeUp) m.TimeUp(); else m.PartnerLeft();

        // Nothing after the result changes a tally or the profile: a hit with its spill, a pickup, goal coins.
        m.Hit(slot);
        m.Hit(other);
        m.Pick(slot, 5);
        m.Goal(slot);
        m.Frames(75);

        var window = m.Window;
        var mine = m.Match.CoinAccount(slot)!;
        Assert.Equal((3, 3), (mine.Spilled, mine.Picked - picked));
        Assert.Equal(tally, mine.Tally);
        Assert.Equal(tally, window.MatchCoins);
        Assert.Equal((before, after), (window.CoinsBefore, window.CoinsAfter));
        Assert.Equal(after, m.Profile.PlayerCoins);
        Assert.Equal(after, SaveStateFile.Load(m.World.DataPath).State.PlayerCoins);
        Assert.Contains(FormattableString.Invariant($"coins {before:0} -> {after:0},"), m.ResultLine());

        using var summary = JsonDocument.Parse(m.Summary());
        var root = summary.RootElement;
        Assert.Equal(tally, root.GetProperty("coins").GetProperty("human").GetInt32());
        Assert.Equal(m.Match.CoinAccount(other)!.Tally, root.GetProperty("coins").GetProperty("opponent").GetInt32());
        Assert.Equal(before, root.GetProperty("profileCoins").GetProperty("before").GetDouble());
        Assert.Equal(after, root.GetProperty("profileCoins").GetProperty("after").GetDouble());
        Assert.Equal(picked + 3, root.GetProperty("coinsPicked")[0].GetInt32());
        Assert.Equal(3, root.GetProperty("coinsSpilled")[0].GetInt32());
        Assert.Equal(end == End.PartnerLeft, m.Report.AutoVictory);
        // The opponent's coins never touch this profile, and a partner who left is paid nothing more.
        Assert.Equal(end == End.PartnerLeft, m.Match.CoinAccount(other)!.EndCoins == 0);
        Assert.Equal("", string.Join("\n", m.World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)));
    }

    /// <summary>
    /// A device in a match with the end window, two bare players with a coin pool, and the program's report and
    /// result line listening, the way the client program runs them.
    /// </summary>
    sealed class CoinsMatch : IDisposable
    {
        readonly string _data = Path.Combine(Path.GetTempPath(), "kestra-coins-" + Guid.NewGuid().ToString("N"));
        readonly World.Scope _scope;
        readonly StringWriter _output = new();
        readonly MatchResultLine _line;
        readonly K_PlayerController[] _players = new K_PlayerController[2];
        readonly int _slot;

        public CoinsMatch(bool online, int slot, double coins)
        {
            _slot = slot;
            // A scene of its own: the real match scene would build a whole pitch.
            int matchScene = online ? GameContent.NetworkMapSceneIndex : 40;
            World = new World(new WorldOptions { DataPath = _data, Seed = 11, Name = "coins" });
            World.Scenes.Add((int)LevelIndex.Title, "title", _ => { });
            World.Scenes.Add(matchScene, "match", _ => BuildMatch());
            Report = new MatchReport(World, _output, matchScene);
            _line = new MatchResultLine(_output);
            _scope = World.Enter();
            Prefs.SetInt(PrefKeys.FirstTimePlaying, 1);
            var nm = Grid.NetworkManager;
            nm.OfflineMode = !online;
            nm.PlayerIndex = online ? slot : 0;
            Grid.GameManager.LevelManager!.LevelExperienceCurve = GameContent.LevelExperienceCurve;
            World.Step();
            Profile.PlayerCoins = coins;
            Match = Grid.GameManager.CurrentInstance;
            SceneManager.LoadScene(matchScene);
            World.Step();
            Match.EventManager.SendEvent(GameEvent.LevelStart);
            Match.GameIsRunning = true;
        }

        public World World { get; }
        public MatchReport Report { get; }
        public K_GameManager.GameInstance Match { get; }
        public K_EndGameWindow Window { get; private set; } = null!;
        public K_GoogleCloud.SaveState Profile => Grid.SaveStateManager.CurrentSaveState;

        void BuildMatch()
        {
            var root = World.CreateObject("EndGameWindow");
            var window = root.AddComponent<K_EndGameWindow>();
            window.Score = World.CreateObject("Score").AddComponent<Text>();
            window.txt_Coins = World.CreateObject("Coins").AddComponent<Text>();
            Window = window;
            var pool = new PlainCoins(World);
            for (int i = 0; i < 2; i++)
            {
                var p = World.CreateObject("player" + i).AddComponent<K_PlayerController>();
                p.PlayerID = i;
                p.CoinPool = pool;
                Grid.GameManager.CurrentInstance.Players[i] = p;
                _players[i] = p;
            }
        }

        public void Pick(int slot, int count)
        {
            for (int i = 0; i < count; i++) Match.CollectCoin(slot);
        }

        public void Hit(int slot) => _players[slot].AttackHit(DamageType.Rocket);

        /// <summary>A goal for a slot, as the keeper confirms it: the score and the goal coins.</summary>
        public void Goal(int scorer) => Match.EventManager.SendEvent(GameEvent.GoalSuccess, new EventData(scorer));

        public void Frames(int n) => World.RunFrames(n);

        public void TimeUp()
        {
            Match.DecideResult();
            Match.EventManager.SendEvent(GameEvent.TimeUp);
            Match.GameIsRunning = false;
        }

        public void PartnerLeft() => Match.EventManager.SendEvent(GameEvent.AutoVictory);

        public string ResultLine()
        {
            Assert.True(_line.Poll(World), "no result line");
            return _line.Line!;
        }

        public string Summary() => Report.ToJson(seed: 0);

        public void Dispose()
        {
            _scope.Dispose();
            World.Dispose();
            if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>Plain objects for coins: enough for a spill to count what it put on the pitch.</summary>
    sealed class PlainCoins(World world) : ICoinPool
    {
        public SceneObject? GetCoin() => world.CreateObject("coin");
    }
}
