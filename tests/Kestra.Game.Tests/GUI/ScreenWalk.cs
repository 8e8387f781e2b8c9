using System.Text;
using System.Text.RegularExpressions;
using Kestra.Engine;
using Kestra.Game.Campaign;
using Kestra.Game.Content;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.Tests.GUI;

/// <summary>
/// Walks the game's screens breadth first from the title, as a curious person would: on every screen it finds, it
/// presses each pressable widget in turn, the back key, and in a match it lets the match run out. A screen is told
/// apart by its scene and the kinds of widgets that can be pressed on it. Each press is checked: it must not throw or
/// log an error, every text it leaves shown must come from the language's table (in Arabic), and every screen must
/// have a way out. A screen reached by a path of presses is reached again by replaying the path in a fresh game.
/// </summary>
public sealed partial class ScreenWalk : IDisposable
{
    /// <summary>What a person does on a screen: press a widget (by its path), the back key, or let the match run out.</summary>
    public readonly record struct Action(string? Widget, bool BackKey = false, bool RunOut = false)
    {
        public override string ToString() => BackKey ? "[back key]" : RunOut ? "[let the match run out]" : "press " + Widget;
    }

    const string Quit = "(the game quit)";
    readonly bool _arabic;
    readonly int _maxActions;
    readonly HashSet<string> _words;
    readonly Dictionary<string, List<Action>> _pathTo = [];
    readonly Dictionary<string, HashSet<string>> _leadsTo = [];
    readonly Queue<string> _todo = new();
    readonly HashSet<string> _reportedTexts = [];
    MenuWorld? _menus;
    List<Action> _done = [];
    int _actions;

    public ScreenWalk(bool arabic, int maxActions)
    {
        _arabic = arabic;
        _maxActions = maxActions;
        _words = arabic ? TableWords(LocalizationManager.ArabicResource) : [];
    }

    public List<string> Faults { get; } = [];
    public HashSet<int> ScenesReached { get; } = [];
    public int Screens => _pathTo.Count;
    public int Actions => _actions;
    public int Boots { get; private set; }

    public void Run()
    {
        Boot();
        string start = Key();
        _pathTo[start] = [];
        _todo.Enqueue(start);
        while (_todo.Count > 0 && _actions < _maxActions)
        {
            string screen = _todo.Dequeue();
            if (!Reach(screen)) continue;
            var actions = ActionsHere();
            foreach (var action in actions)
            {
                if (_actions >= _maxActions) break;
                if (!Reach(screen)) break;
                Take(screen, action);
            }
            if (_leadsTo.TryGetValue(screen, out var next) && next.All(k => k == screen))
                Faults.Add($"The screen reached by {Describe(_pathTo[screen])} cannot be left: nothing on it, nor the back key, leads anywhere else.");
        }
        if (_todo.Count > 0) Faults.Add($"The walk stopped after {_actions} presses with {_todo.Count} screens still to visit.");
    }

    void Take(string screen, Action action)
    {
        _actions++;
        var world = _menus!.World;
        int errors = world.Log.ErrorCount;
        try
        {
            // A button the screen showed may not take a tap now (a drill has started): there is nothing to press.
            if (!Do(action)) { _actions--; return; }
        }
        catch (Exception ex)
        {
            Faults.Add($"{Describe([.. _pathTo[screen], action])} threw {ex.GetType().Name}: {ex.Message}");
            _menus.Dispose();
            _menus = null;
            return;
        }
        _done.Add(action);
        if (world.Log.ErrorCount > errors)
            Faults.Add($"{Describe([.. _pathTo[screen], action])} logged: " + string.Join(" | ", world.Log.Entries.Where(e => e.Level == LogLevel.Error).TakeLast(world.Log.ErrorCount - errors).Select(e => e.Text)));
        string now = world.QuitRequested ? Quit : Key();
        (_leadsTo.TryGetValue(screen, out var set) ? set : _leadsTo[screen] = []).Add(now);
        if (now == Quit) { _menus.Dispose(); _menus = null; return; }
        CheckTexts([.. _pathTo[screen], action]);
        if (_pathTo.TryAdd(now, [.. _pathTo[screen], action])) _todo.Enqueue(now);
        // Where the press led elsewhere, the walk goes on from there only by replaying; the screen it left is kept.
        if (now != screen) _done = [.. _pathTo[now]];
    }

    /// <summary>Brings the game to the screen, replaying its path in a fresh game when it is elsewhere.</summary>
    bool Reach(string screen)
    {
        if (_menus is not null && !_menus.World.QuitRequested && Key() == screen) return true;
        // The way back a person would take first: the back key.
        if (_menus is not null && !_menus.World.QuitRequested && _pathTo.TryGetValue(screen, out var way) && way.Count > 0)
        {
            Do(new Action(null, BackKey: true));
            if (!_menus.World.QuitRequested && Key() == screen) return true;
        }
        Boot();
        foreach (var action in _pathTo[screen])
            if (!Do(action)) return false;
        _done = [.. _pathTo[screen]];
        return Key() == screen;
    }

    void Boot()
    {
        _menus?.Dispose();
        Boots++;
        _menus = new MenuWorld(beforeBoot: w =>
        {
            using var _ = w.Enter();
            if (_arabic) Prefs.SetInt(PrefKeys.Lang, 0);
        });
        ScenesReached.Add(_menus.Scene);
        // The opponents' names are the roster's own table, kept with the characters.
        if (_arabic && _words.Count > 0)
            using (_menus.World.Enter())
                foreach (var enemy in CharacterRoster.Current?.Characters ?? [])
                    foreach (System.Text.RegularExpressions.Match word in Word().Matches(enemy.ArabicName)) _words.Add(word.Value);
    }

    /// <summary>Does what a person does; false when the widget to press does not take a tap now.</summary>
    bool Do(Action action)
    {
        var menus = _menus!;
        var world = menus.World;
        if (action.BackKey) menus.Input.KeyTap(Kestra.Engine.Key.Escape);
        else if (action.RunOut)
        {
            world.RunUntil(() => EndWindowTakesTaps(world), 12000);
        }
        else
        {
            var widget = ScreenReader.Read(world).FirstOrDefault(w => w.Pressable && w.Path == action.Widget);
            if (widget.Path is null) return false;
            menus.Input.Tap(0, widget.Centre);
        }
        world.RunFrames(25);
        // What the press set going (a scene load, a panel's animation) settles before the screen is read.
        string key = Key();
        for (int i = 0; i < 12 && !world.QuitRequested; i++)
        {
            world.RunFrames(5);
            string now = Key();
            if (now == key) break;
            key = now;
        }
        ScenesReached.Add(menus.Scene);
        return true;
    }

    static bool EndWindowTakesTaps(World world)
        => ScreenReader.Read(world).Any(w => w.Pressable && w.Path.StartsWith(GameContent.EndGameWindowName + "/", StringComparison.Ordinal));

    List<Action> ActionsHere()
    {
        var world = _menus!.World;
        var list = ScreenReader.Read(world).Where(w => w.Pressable).Select(w => new Action(w.Path)).ToList();
        list.Add(new Action(null, BackKey: true));
        if (_menus.Scene == (int)LevelIndex.Game && !EndWindowTakesTaps(world) && world.Time.Scale > 0) list.Add(new Action(null, RunOut: true));
        return list;
    }

    /// <summary>
    /// The scene and the kinds of buttons shown on it (numbers in names left out, so that a list's entries count
    /// once). Whether a shown button takes a tap just now (a match's controls come and go) does not make a new screen.
    /// </summary>
    string Key()
    {
        var world = _menus!.World;
        var names = ScreenReader.Read(world).Where(w => w.Kind is "button" or "toggle").Select(w => Digits().Replace(w.Path, "#")).Distinct().Order(StringComparer.Ordinal);
        return world.ActiveScene?.Index + ": " + string.Join(", ", names);
    }

    void CheckTexts(List<Action> path)
    {
        if (!_arabic) return;
        // A press of the language button turns the interface to English: from then on English is right.
        using (_menus!.World.Enter())
            if (LocalizationManager.English) return;
        foreach (var w in ScreenReader.Read(_menus!.World))
        {
            if (w.Kind is not ("text" or "button" or "toggle") || w.Text.Length == 0) continue;
            foreach (System.Text.RegularExpressions.Match word in Word().Matches(w.Text))
            {
                if (_words.Contains(word.Value)) continue;
                if (_reportedTexts.Add(w.Path + "=" + w.Text))
                    Faults.Add($"After {Describe(path)}, {w.Path} shows \"{w.Text}\", whose \"{word.Value}\" is in no text of the Arabic table.");
                break;
            }
        }
    }

    static HashSet<string> TableWords(string resource)
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        foreach (var text in LocalizationTable.Parse(LocalizationResources.Read(resource)).Values)
            foreach (System.Text.RegularExpressions.Match word in Word().Matches(text)) words.Add(word.Value);
        return words;
    }

    public static string Describe(List<Action> path)
    {
        if (path.Count == 0) return "the title";
        var sb = new StringBuilder("the title");
        foreach (var a in path) sb.Append(" → ").Append(a.BackKey ? "[back key]" : a.RunOut ? "[match runs out]" : a.Widget);
        return sb.ToString();
    }

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    [GeneratedRegex(@"\p{L}+")]
    private static partial Regex Word();

    public void Dispose() => _menus?.Dispose();
}
