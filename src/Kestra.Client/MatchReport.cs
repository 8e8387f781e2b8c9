using System.Numerics;
using System.Text.Json;
using Kestra.Engine;
using Kestra.Game.Ball;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Player;
using Kestra.Game.PowerUps;

namespace Kestra.Client;

/// <summary>
/// What happened in the offline match, as the match's own bus tells it: goals, shots, steals, slides, jumps and
/// coins per side, the possession and the final score. Prints each goal as it happens.
/// </summary>
internal sealed class MatchReport
{
    public const int Human = 0, Opponent = 1;

    /// <summary>A count for each side, indexed by player id.</summary>
    public sealed class PerSide
    {
        readonly float[] _values = new float[2];
        public float this[int side] => _values[side];
        internal void Add(int side, float amount = 1) { if (side is Human or Opponent) _values[side] += amount; }
    }

    public readonly record struct Goal(float Time, int Scorer, int HumanScore, int OpponentScore);

    readonly TextWriter _output;
    readonly int _matchScene;
    readonly ExtentProbe _extent = new();
    K_GameManager.GameInstance? _match;
    K_GenzoAttacks? _attacks;
    K_EndGameWindow? _window;

    /// <summary>Reports the match played in <paramref name="matchScene"/>: the offline match scene, or the network map online.</summary>
    public MatchReport(World world, TextWriter output, int matchScene = (int)LevelIndex.Game)
    {
        _output = output;
        _matchScene = matchScene;
        world.SceneLoaded += OnSceneLoaded;
        world.AddSystem(_extent);
    }

    /// <summary>The slot of this device's human in the match (online the server's pairing gives it; offline 0).</summary>
    public int LocalSlot { get; private set; }
    int OtherSlot => 1 - LocalSlot;

    /// <summary>The partner left the match before time-up: the end window gave this side the automatic victory.</summary>
    public bool AutoVictory => _window is { AutoVictory: true };

    /// <summary>The profile's coins before and after the end window paid the match, once it has.</summary>
    public (double Before, double After)? ProfileCoins => _window is { RewardsPaid: true } w ? (w.CoinsBefore, w.CoinsAfter) : null;

    /// <summary>The experience the match awarded this side, as known at the end.</summary>
    public int Experience => _match is null ? 0 : LocalSlot == 0 ? _match.P1XP : _match.P2XP;

    /// <summary>A side's coins of the match, the one account the end window pays from.</summary>
    public MatchCoinAccount Coins(int side) => _match?.CoinAccount(side) ?? NoCoins;
    static readonly MatchCoinAccount NoCoins = new();

    // Room for a high-scoring match, made with the report rather than at a goal.
    public List<Goal> Goals { get; } = new(16);
    public PerSide Shots { get; } = new();
    public PerSide Steals { get; } = new();
    public PerSide Slides { get; } = new();
    public PerSide Jumps { get; } = new();
    /// <summary>Attack hits per player slot, by damage type; the summary turns slots into sides.</summary>
    public int[][] AttackHits { get; } = [new int[DamageTypes.Length], new int[DamageTypes.Length]];
    public PerSide PowerUps { get; } = new();
    /// <summary>The largest distances from the pitch's middle, across and along, that any player reached.</summary>
    public Vector2 PlayerExtent => _extent.Reach;
    public bool Started { get; private set; }
    public bool Finished { get; private set; }
    public string OpponentName => _match?.EnemyCharacter?.Name ?? "the opponent";
    public int HumanScore => Score(LocalSlot);
    public int OpponentScore => Score(OtherSlot);
    public float HumanPossession => Possession(LocalSlot);
    public float OpponentPossession => Possession(OtherSlot);

    int Score(int slot) => _match is null ? 0 : slot == 0 ? _match.P1Score : _match.P2Score;
    float Possession(int slot) => _match is null ? 0 : slot == 0 ? _match.P1BallOwnership : _match.P2BallOwnership;

    void OnSceneLoaded(Scene scene)
    {
        if (scene.Index != _matchScene || _match is not null) return;
        var match = _match = Grid.GameManager.CurrentInstance;
        // The end window of the scene, taken inside the world while it is there: it holds what the profile was paid.
        _window = K_EndGameWindow.ins;
        _extent.Match = match;
        var bus = match.EventManager;
        // Both players are in when the match starts: the slot is known by then.
        bus.Listen(MatchEvents.LevelStart, () => { LocalSlot = Grid.NetworkManager.PlayerIndex; _window ??= K_EndGameWindow.ins; });
        bus.Listen(MatchEvents.TimeStart, () => Started = true);
        bus.Listen(MatchEvents.TimeUp, () => { Finished = true; _window ??= K_EndGameWindow.ins; });
        bus.Listen(MatchEvents.AutoVictory, () => _window ??= K_EndGameWindow.ins);
        bus.Listen(BallEvents.BallShoot, shot => Shots.Add(shot.PlayerID));
        bus.Listen(PlayerEvents.BallStolen, steal => Steals.Add(steal.PlayerID));
        bus.Listen(PlayerEvents.PlayerSlide, slide => Slides.Add(slide.PlayerID));
        bus.Listen(PlayerEvents.PlayerJump, jump => Jumps.Add(jump.PlayerID));
        bus.Listen(KeeperEvents.GoalSuccess, OnGoal);
        bus.Listen(PlayerEvents.PlayerHit, OnPlayerHit);
        bus.Listen(KeeperEvents.GenzoSpawn, spawn => _attacks = spawn.Instance?.GenzoAttacks);
        bus.Listen(PowerUpEvents.PowerUpPickup, pick => PowerUps.Add(pick.PlayerID));
    }

    static readonly DamageType[] DamageTypes = Enum.GetValues<DamageType>();
    static readonly GenzoAttack[] AttackKinds = Enum.GetValues<GenzoAttack>();

    void OnPlayerHit(HitTaken hit)
    {
        int side = hit.PlayerID, type = hit.Type is { } kind ? (int)kind : -1;
        if (side is Human or Opponent && (uint)type < (uint)DamageTypes.Length) AttackHits[side][type]++;
    }

    /// <summary>How many attacks of a kind the keeper started in the match.</summary>
    public int AttacksStarted(GenzoAttack kind) => _attacks?.StartedCount(kind) ?? 0;
    // The match scores the goal before this listener hears it.
    void OnGoal(GoalScored scored)
    {
        var match = _match!;
        var goal = new Goal(match.GameTimer, scored.PlayerID, HumanScore, OpponentScore);
        Goals.Add(goal);
        string who = goal.Scorer == LocalSlot ? "you" : OpponentName;
        if (TryWriteGoal(goal, who, out int length)) _output.WriteLine(_line.AsSpan(0, length));
        else _output.WriteLine($"{goal.Time,7:0.0}s  GOAL by {who}: {goal.HumanScore} - {goal.OpponentScore}");
    }

    // A goal's line written into characters kept with the report, so that it makes no string; the time is formatted
    // on its own, as a float through the interpolation's generic path is boxed in precompiled code. False when the
    // line does not fit (a long name).
    bool TryWriteGoal(in Goal goal, string who, out int length)
    {
        const int TimeWidth = 7;
        Span<char> time = stackalloc char[32];
        length = 0;
        if (!goal.Time.TryFormat(time, out int t, "0.0")) return false;
        int pad = Math.Max(0, TimeWidth - t);
        if (!_line.AsSpan(pad).TryWrite($"{time[..t]}s  GOAL by {who}: {goal.HumanScore} - {goal.OpponentScore}", out int rest)) return false;
        _line.AsSpan(0, pad).Fill(' ');
        length = pad + rest;
        return true;
    }

    readonly char[] _line = new char[128];

    public void PrintResult()
    {
        _output.WriteLine($"Opponent: {OpponentName}. Shots {Shots[LocalSlot]} - {Shots[OtherSlot]}, steals {Steals[LocalSlot]} - {Steals[OtherSlot]}, "
            + $"slides {Slides[LocalSlot]} - {Slides[OtherSlot]}, jumps {Jumps[LocalSlot]} - {Jumps[OtherSlot]}, "
            + $"possession {HumanPossession:0.0}s - {OpponentPossession:0.0}s, coins {Coins(LocalSlot).Tally} - {Coins(OtherSlot).Tally}");
        if (AutoVictory) _output.WriteLine("Your opponent left the match: the win is yours.");
        else if (!Finished) _output.WriteLine("The match did not reach time-up.");
        _output.WriteLine($"Final score: {HumanScore} - {OpponentScore}");
    }

    public string ToJson(int seed)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", seed);
            w.WriteString("opponent", OpponentName);
            w.WriteBoolean("finished", Finished);
            Sides(w, "score", HumanScore, OpponentScore);
            w.WriteStartArray("goals");
            foreach (var g in Goals)
            {
                w.WriteStartObject();
                w.WriteNumber("time", Math.Round(g.Time, 2));
                w.WriteString("scorer", g.Scorer == LocalSlot ? "human" : "opponent");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            Sides(w, "shots", Shots[LocalSlot], Shots[OtherSlot]);
            Sides(w, "steals", Steals[LocalSlot], Steals[OtherSlot]);
            Sides(w, "slides", Slides[LocalSlot], Slides[OtherSlot]);
            Sides(w, "jumps", Jumps[LocalSlot], Jumps[OtherSlot]);
            Sides(w, "possession", Math.Round(HumanPossession, 2), Math.Round(OpponentPossession, 2));
            // What the match paid each side, and how: picked up, goal coins, spilled again, end-of-match coins.
            Sides(w, "coins", Coins(LocalSlot).Tally, Coins(OtherSlot).Tally);
            Pair(w, "powerUps", PowerUps[LocalSlot], PowerUps[OtherSlot]);
            Pair(w, "coinsPicked", Coins(LocalSlot).Picked, Coins(OtherSlot).Picked);
            Pair(w, "coinsFromGoals", Coins(LocalSlot).GoalCoins, Coins(OtherSlot).GoalCoins);
            Pair(w, "coinsSpilled", Coins(LocalSlot).Spilled, Coins(OtherSlot).Spilled);
            Pair(w, "coinsAtTheEnd", Coins(LocalSlot).EndCoins, Coins(OtherSlot).EndCoins);
            if (ProfileCoins is { } profile)
            {
                w.WriteStartObject("profileCoins");
                w.WriteNumber("before", Math.Floor(profile.Before));
                w.WriteNumber("after", Math.Floor(profile.After));
                w.WriteEndObject();
            }
            w.WriteStartObject("playerExtent");
            w.WriteNumber("x", Math.Round(PlayerExtent.X, 2));
            w.WriteNumber("z", Math.Round(PlayerExtent.Y, 2));
            w.WriteEndObject();
            w.WriteStartObject("attacks");
            foreach (var kind in AttackKinds) w.WriteNumber(kind.ToString(), AttacksStarted(kind));
            w.WriteEndObject();
            w.WriteStartObject("attackHits");
            HitsBySide(w, "human", AttackHits[LocalSlot]);
            HitsBySide(w, "opponent", AttackHits[OtherSlot]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    static void HitsBySide(Utf8JsonWriter w, string side, int[] hits)
    {
        w.WriteStartObject(side);
        for (int i = 0; i < DamageTypes.Length; i++) w.WriteNumber(DamageTypes[i].ToString(), hits[i]);
        w.WriteEndObject();
    }

    /// <summary>A per-side count as a two-element array, human first.</summary>
    static void Pair(Utf8JsonWriter w, string name, double human, double opponent)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(human);
        w.WriteNumberValue(opponent);
        w.WriteEndArray();
    }

    /// <summary>After every frame: how far the players have gone from the pitch's middle.</summary>
    sealed class ExtentProbe : IFrameSystem
    {
        public K_GameManager.GameInstance? Match;
        public Vector2 Reach;

        public FramePoints Points => FramePoints.Send;
        public void OnPoll() { }
        public void OnFixedStep() { }

        public void OnSend()
        {
            if (Match is not { } match) return;
            var field = match.PlayingField;
            var middle = field.Exists() ? field!.Transform.Position : System.Numerics.Vector3.Zero;
            var players = match.Players;
            for (int i = 0; i < players.Length; i++)
            {
                if (players[i] is not { } p || !p.Exists()) continue;
                var d = p.Transform.Position - middle;
                Reach = new Vector2(MathF.Max(Reach.X, MathF.Abs(d.X)), MathF.Max(Reach.Y, MathF.Abs(d.Z)));
            }
        }
    }

    static void Sides(Utf8JsonWriter w, string name, double human, double opponent)
    {
        w.WriteStartObject(name);
        w.WriteNumber("human", human);
        w.WriteNumber("opponent", opponent);
        w.WriteEndObject();
    }

    /// <summary>Writes the summary file when one was asked for; false (and said) when it can't be written.</summary>
    public bool WriteSummary(string? path, int seed)
    {
        if (path is null) return true;
        try
        {
            File.WriteAllText(path, ToJson(seed));
            _output.WriteLine($"Summary written to {path}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _output.WriteLine($"kestra: the summary couldn't be written to {path}: {ex.Message}");
            return false;
        }
    }
}
