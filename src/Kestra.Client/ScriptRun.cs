using System.Globalization;
using System.Numerics;
using System.Text;
using Kestra.Engine;
using Kestra.Services;
using Kestra.Game.Content;
using Kestra.Game.GUI;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Training;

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

    // What the default run prints of a match, renewed for each match the script enters.
    MatchReport _report;
    MatchResultLine _resultLine;
    BossFightLine _bossLine;
    bool _inMatch;

    public ScriptRun(World world, IReadOnlyList<ScriptCommand> commands, TextWriter output, int seed)
    {
        _world = world;
        _commands = commands;
        _output = output;
        _seed = seed;
        _report = new MatchReport(world, output);
        _resultLine = new MatchResultLine(output);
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
        WatchMatch();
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

    /// <summary>Prints each goal, the result and the boss fight's end as the default run does, match by match.</summary>
    void WatchMatch()
    {
        if (_world.ActiveScene?.Index == (int)LevelIndex.Game)
        {
            _inMatch = true;
            _resultLine.Poll(_world);
            _bossLine.Poll(_world);
            return;
        }
        if (!_inMatch) return;
        _inMatch = false;
        if (_report.Finished && !_bossLine.Printed) _report.PrintResult();
        _report = new MatchReport(_world, _output);
        _resultLine = new MatchResultLine(_output);
        _bossLine = new BossFightLine(_output);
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
        if (ScreenReader.FindPressable(widgets, name, ArabicShaper.Shape(name)) is not { } target)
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
        if (_drill is not null && _world.FindObjectOfType<K_TrainingPanel>() is not { Running: true })
        {
            string says = string.Join(" ", ShownWidgets().Where(w => w.Kind == "text" && w.Name == GameContent.TrainingNoticeName).Select(w => w.Text));
            Fail("no training drill is running" + (says.Length > 0 ? $"; the screen says \"{says}\"" : ""));
            return;
        }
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
        if (_bossLine.Printed)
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
        // The match is over for a person once the end window has paid and its buttons take a tap.
        if (K_EndGameWindow.ins is { RewardsPaid: true } window && window.Exists() && EndWindowTakesTaps())
        {
            _matchOver = true;
            _until = Now;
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

    List<ShownWidget> ShownWidgets() => ScreenReader.Read(_world);

    bool EndWindowTakesTaps()
    {
        foreach (var w in ShownWidgets())
            if (w.Pressable && w.Path.StartsWith(GameContent.EndGameWindowName + "/", StringComparison.Ordinal)) return true;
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
        // A screen that logged an error did not do what it should, even when every line went through.
        if (_world.Log.ErrorCount > 0)
        {
            _output.WriteLine($"kestra: script: {_world.Log.ErrorCount} errors were logged; the first: {FirstError()}");
            ExitCode = 1;
        }
    }

    string FirstError()
    {
        foreach (var e in _world.Log.Entries)
            if (e.Level == LogLevel.Error) return e.Text;
        return "";
    }
}
