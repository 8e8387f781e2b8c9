using System.Globalization;
using System.Numerics;
using System.Text;
using Kestra.Engine;
using Kestra.Game;
using Kestra.Services;

namespace Kestra.Client;

/// <summary>
/// Drives the game's screens from a script, as a person would: it waits for the title, then runs one command at a
/// time. Presses are taps on the button's place on the screen; <c>play</c> hands the screen to the autoplayer until
/// the match is over. After the last command it saves and stops with 0; a command that can't be done stops the run
/// with 1.
/// </summary>
internal sealed class ScriptRun : IInputDriver
{
    const int TapFinger = 9;
    /// <summary>A person looks at a new screen for a moment before touching it.</summary>
    const double LookAroundSeconds = 0.6;
    /// <summary>Time given to what a press sets going (a panel, a scene load) before the next command.</summary>
    const double SettleSeconds = 0.5;
    const double TitleGiveUpSeconds = 60;
    const double MatchStartGiveUpSeconds = 15;
    const double MatchGiveUpSeconds = OfflineMatchRun.GiveUpSeconds;
    /// <summary>Longer than the slowest drill's time limit and its start.</summary>
    const double DrillGiveUpSeconds = 120;

    enum Phase { Starting, Ready, Pressing, Waiting, Playing, Done }

    readonly World _world;
    readonly IReadOnlyList<ScriptCommand> _commands;
    readonly TextWriter _output;
    readonly int _seed;

    Phase _phase = Phase.Starting;
    int _next;
    ScriptCommand _current;
    double _until, _titleSince = -1, _playStarted;
    Vector2 _tapAt;
    bool _tapDown;

    AutoPlayer? _auto;
    DrillPlayer? _drill;
    bool _matchOver, _letGo;
    readonly BossFightLine _bossLine;

    public ScriptRun(World world, IReadOnlyList<ScriptCommand> commands, TextWriter output, int seed)
    {
        _world = world;
        _commands = commands;
        _output = output;
        _seed = seed;
        _bossLine = new BossFightLine(output);
        world.Input.Driver = this;
    }

    /// <summary>The run's exit code once the script has ended.</summary>
    public int? ExitCode { get; private set; }

    double Now => _world.Time.UnscaledNow;

    /// <summary>Runs what the script can do before the next frame; false once it has ended.</summary>
    public bool Advance()
    {
        using var _ = _world.Enter();
        while (ExitCode is null)
        {
            switch (_phase)
            {
                case Phase.Starting:
                    if (!TitleIsUp()) return true;
                    _phase = Phase.Ready;
                    break;
                case Phase.Ready:
                    if (_next == _commands.Count) { End(); return false; }
                    Begin(_commands[_next++]);
                    break;
                case Phase.Pressing:
                    return true;
                case Phase.Waiting:
                    if (Now < _until) return true;
                    _phase = Phase.Ready;
                    break;
                case Phase.Playing:
                    if (!MatchOver()) return true;
                    _letGo = true;
                    _phase = Phase.Ready;
                    break;
            }
        }
        return false;
    }

    bool TitleIsUp()
    {
        if (_world.ActiveScene?.Index == (int)LevelIndex.Title)
        {
            if (_titleSince < 0) _titleSince = Now;
            return Now >= _titleSince + LookAroundSeconds;
        }
        if (Now > TitleGiveUpSeconds) Fail("the title menu did not come up");
        return false;
    }

    void Begin(ScriptCommand command)
    {
        _current = command;
        _output.WriteLine($"{_world.Time.Now,7:0.00}s  script line {command.Line}: {command}");
        switch (command.What)
        {
            case ScriptCommand.Kind.Press: Press(command.Argument); break;
            case ScriptCommand.Kind.Wait: WaitFor(command.Seconds); break;
            case ScriptCommand.Kind.Expect: Expect(command.Argument); break;
            case ScriptCommand.Kind.Dump: Dump(); break;
            case ScriptCommand.Kind.Play: Play(); break;
        }
    }

    // ---- press ----

    void Press(string name)
    {
        var widgets = ShownWidgets();
        string shaped = ArabicShaper.Shape(name);
        ShownWidget? best = null;
        foreach (var w in widgets)
        {
            if (!w.Pressable || (w.Path[(w.Path.LastIndexOf('/') + 1)..] != name && w.Text != name && w.Text != shaped)) continue;
            if (best is null || w.CanvasOrder >= best.Value.CanvasOrder) best = w;   // later in a canvas lies on top
        }
        if (best is not { } target)
        {
            var list = new StringBuilder();
            foreach (var w in widgets)
                if (w.Pressable) list.Append("\n  ").Append(w.Path).Append(w.Text.Length > 0 ? $" \"{w.Text}\"" : "");
            Fail($"nothing pressable is named or shows \"{name}\"; the pressable buttons are:" + (list.Length > 0 ? list.ToString() : " none"));
            return;
        }
        _tapAt = target.Centre;
        _phase = Phase.Pressing;
    }

    void WaitFor(double seconds)
    {
        _until = Now + seconds;
        _phase = Phase.Waiting;
    }

    // ---- expect and dump ----

    /// <summary>Arabic in a script may be written as typed or as shown.</summary>
    void Expect(string text)
    {
        string shaped = ArabicShaper.Shape(text);
        foreach (var w in ShownWidgets())
            if (w.Kind == "text" && (w.Text.Contains(text, StringComparison.Ordinal) || w.Text.Contains(shaped, StringComparison.Ordinal))) return;
        Fail($"no shown text contains \"{text}\"");
    }

    void Dump()
    {
        foreach (var w in ShownWidgets())
            _output.WriteLine($"  {w.Path}  {w.Kind}  \"{w.Text}\"  {(w.Pressable ? "pressable" : "-")}");
    }

    // ---- play ----

    void Play()
    {
        // On the training screen, play the drill the script started instead of a match.
        _drill = _world.ActiveScene?.Index == (int)LevelIndex.Training ? new DrillPlayer(_world) : null;
        _auto ??= new AutoPlayer(_world, _seed);
        _world.Input.Driver = this;
        _matchOver = false;
        _playStarted = Now;
        _phase = Phase.Playing;
    }

    /// <summary>The match's end window has paid the rewards and saved, and a moment has passed.</summary>
    bool MatchOver()
    {
        if (_matchOver) return Now >= _until;
        if (_drill is not null)
        {
            if (_drill.Done)
            {
                _matchOver = true;
                _until = Now + SettleSeconds;
            }
            else if (Now > _playStarted + DrillGiveUpSeconds) Fail("the training drill did not end");
            return false;
        }
        // A boss fight has no end window: it ends when the boss or the player falls.
        if (!_bossLine.Printed && _bossLine.Poll(_world))
        {
            _matchOver = true;
            _until = Now + SettleSeconds;
            return false;
        }
        if (_world.ActiveScene?.Index != (int)LevelIndex.Game)
        {
            if (Now > _playStarted + MatchStartGiveUpSeconds) Fail("no match is running");
            return false;
        }
        if (K_EndGameWindow.ins is { RewardsPaid: true } window && window.Exists())
        {
            _matchOver = true;
            _until = Now + SettleSeconds;
            return false;
        }
        if (Now > _playStarted + MatchGiveUpSeconds) Fail("the match did not end");
        return false;
    }

    // ---- the screen ----

    public void Feed(InputDevice device)
    {
        if (_letGo)
        {
            _letGo = false;
            _auto?.LetGo(device);
        }
        switch (_phase)
        {
            case Phase.Pressing when !_tapDown:
                device.Press(TapFinger, _tapAt);
                _tapDown = true;
                break;
            case Phase.Pressing:
                device.Release(TapFinger, _tapAt);
                _tapDown = false;
                WaitFor(SettleSeconds);
                break;
            case Phase.Playing when _drill is not null:
                _drill.Feed(device);
                break;
            case Phase.Playing when _world.ActiveScene?.Index == (int)LevelIndex.Game:
                _auto!.Feed(device);
                break;
        }
    }

    internal readonly record struct ShownWidget(string Path, string Kind, string Text, bool Pressable, Vector2 Centre, int CanvasOrder);

    /// <summary>Every widget a person can see, canvas by canvas in hierarchy order.</summary>
    List<ShownWidget> ShownWidgets()
    {
        var found = new List<ShownWidget>();
        foreach (var canvas in _world.FindObjectsOfType<Canvas>())
            if (canvas.IsRoot && canvas.IsActiveAndEnabled) Walk(canvas.Transform, canvas.Name, canvas.SortOrder, found);
        return found;
    }

    void Walk(Transform t, string path, int canvasOrder, List<ShownWidget> found)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (Describe(obj, path, canvasOrder) is { } widget) found.Add(widget);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Walk(child, path + "/" + child.SceneObject.Name, canvasOrder, found);
        }
    }

    ShownWidget? Describe(SceneObject obj, string path, int canvasOrder)
    {
        var rect = obj.GetComponent<RectTransform>();
        if (rect is null) return null;
        var centre = rect.ScreenRect.Center;
        if (obj.GetComponent<Button>() is { IsActiveAndEnabled: true } button)
            return new(path, "button", CaptionOf(obj), button.IsInteractable && HitsOwnPlace(obj, centre), centre, canvasOrder);
        if (obj.GetComponent<Toggle>() is { IsActiveAndEnabled: true } toggle)
            return new(path, "toggle", CaptionOf(obj) + (toggle.IsOn ? " (on)" : " (off)"), toggle.IsInteractable && HitsOwnPlace(obj, centre), centre, canvasOrder);
        if (obj.GetComponent<Slider>() is { IsActiveAndEnabled: true } slider)
            return new(path, "slider", slider.Value.ToString("0.##", CultureInfo.InvariantCulture), false, centre, canvasOrder);
        if (obj.GetComponent<Text>() is { IsVisible: true } text)
            return new(path, "text", text.Content, false, centre, canvasOrder);
        if (obj.GetComponent<Image>() is { IsVisible: true } image)
            return new(path, "image", image.Sprite ?? "", false, centre, canvasOrder);
        return null;
    }

    static string CaptionOf(SceneObject obj)
    {
        foreach (var text in obj.GetComponentsInChildren<Text>())
            if (text.IsVisible) return text.Content;
        return "";
    }

    /// <summary>Whether a touch at the widget's centre reaches it rather than something over it.</summary>
    bool HitsOwnPlace(SceneObject widget, Vector2 point)
    {
        for (var t = _world.UI.Raycast(point)?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == widget) return true;
        return false;
    }

    // ---- ending ----

    void Fail(string reason)
    {
        _output.WriteLine(_current.Line > 0 ? $"kestra: script line {_current.Line}: {reason}" : $"kestra: script: {reason}");
        ExitCode = 1;
        _phase = Phase.Done;
    }

    void End()
    {
        Grid.SaveStateManager.Save();
        _world.Prefs.Save();
        _output.WriteLine($"{_world.Time.Now,7:0.00}s  script done; saved");
        ExitCode = 0;
        _phase = Phase.Done;
    }
}
