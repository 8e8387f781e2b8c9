/*
 * Drives the client through short scripts and judges it by its exit code, its printed output and
 * the files it leaves. Exit code 0 means the script ran through, 1 that a line failed or an error
 * was logged, and 2 that the script could not be read at all. Most tests go through ScriptRunner,
 * either with a script file of the repository or with text that RunText writes to a file first.
 * Runs within one test share the runner's data folder, so a later run sees the settings an earlier
 * one saved.
 */
namespace Kestra.Integration.Tests.Scripts;

/// <summary>The client's script driver: its commands, its exit codes and the repository's scripts.</summary>
public sealed class ScriptDriverTests : IDisposable
{
    readonly ScriptRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    [Theory]
    [InlineData("title.txt")]
    [InlineData("settings.txt")]
    [InlineData("status.txt")]
    [InlineData("single_match.txt")]
    [InlineData("tutorial.txt")]
    public void A_screen_script_runs_to_its_end(string script)
    {
        var (code, printed) = _runner.Run(ScriptRunner.Script(script));
        Assert.True(code == 0, printed);
        // Exit code 0 alone is not enough here: the driver must also report that it reached the
        // end and saved.
        Assert.Contains("script done; saved", printed);
        Assert.Contains("0 errors logged", printed);
    }

    [Fact]
    public void Arabic_chosen_in_the_settings_stays_for_the_next_start_and_a_second_script_switches_back()
    {
        var (code, printed) = _runner.Run(ScriptRunner.Script("language.txt"));
        Assert.True(code == 0, printed);

        // Started again on the same data folder, the title speaks shaped Arabic from its first frame.
        var (again, shown) = _runner.RunText("dump\n");
        Assert.Equal(0, again);
        string singleMatch = Kestra.Services.ArabicShaper.Shape("مباراة فردية");
        // Guards the next check: if shaping returned its input unchanged, an unshaped title would
        // pass it too.
        Assert.NotEqual("مباراة فردية", singleMatch);
        Assert.Contains($"TitleCanvas/MainMenu/SingleMatchButton/Label  text  \"{singleMatch}\"", shown);
        Assert.Contains($"\"{Kestra.Services.ArabicShaper.Shape("الإعدادات")}\"", shown);
        Assert.DoesNotContain("\"Single Match\"", shown);

        // Runs on the same folder, so it starts in Arabic and has to find its way back from there.
        // The dump after it is a further start, which shows that the switch was saved.
        var (back, english) = _runner.Run(ScriptRunner.Script("english.txt"));
        Assert.True(back == 0, english);
        var (last, title) = _runner.RunText("dump\n");
        Assert.Equal(0, last);
        Assert.Contains("SingleMatchButton/Label  text  \"Single Match\"", title);
    }

    [Fact]
    public void Play_returns_once_the_end_window_takes_taps_and_the_run_prints_what_the_default_run_prints()
    {
        var (code, printed) = _runner.RunText("""
            press Single Match
            play
            press LeaveButton
            expect Single Match
            """);
        Assert.True(code == 0, printed);
        Assert.Contains("scene 3 \"offline_playground\"", printed);
        // The driver prints a line's number and text when it gets to it, so all that stands before
        // this index was printed by the time play returned. The check below also stops a missing
        // line, index -1, from being used to cut the text.
        int played = printed.IndexOf("line 3: press LeaveButton", StringComparison.Ordinal);
        Assert.True(played > 0, printed);
        // The match ran its whole clock before the next line, and its result came before it.
        var stamp = printed[..played].Split('\n')[^1].Trim().Split('s')[0];
        Assert.True(double.Parse(stamp, System.Globalization.CultureInfo.InvariantCulture) > 185, printed);
        // Cutting the output at the press checks order as well as presence: the result has to come
        // before it, the final score after it.
        Assert.Matches(@"Result: (Win|Lose|Draw), coins \d+ -> \d+, experience \+\d+", printed[..played]);
        Assert.Contains("Final score: ", printed[played..]);
    }

    [Fact]
    public void Play_on_the_training_screen_without_a_running_drill_fails_at_once_and_says_why()
    {
        var (code, printed) = _runner.RunText("""
            press TrainingButton
            play
            """);
        Assert.Equal(1, code);
        Assert.Contains("kestra: script line 2: no training drill is running", printed);
    }

    [Fact]
    public void A_script_whose_screens_logged_an_error_ends_with_1_and_names_the_error()
    {
        // Nothing has made the data folder yet, because only RunText creates it and this test
        // writes its script by itself.
        Directory.CreateDirectory(_runner.Data);
        string path = Path.Combine(_runner.Data, "wait.txt");
        File.WriteAllText(path, "wait 0.5\n");
        var options = Kestra.Client.ClientOptions.Parse(["--script", path, "--data", _runner.Data], out _)!;
        var printed = new StringWriter();
        // Built by hand instead of through the runner, since the test has to reach into the world
        // between Start and the first Step.
        var run = new Kestra.Client.ClientRun(options, printed, new Kestra.Engine.VirtualClock());
        Assert.True(run.Start());
        // The script only waits, so the error has to come from the test. It is logged inside the
        // entered world, so that it counts against this run.
        using (run.World.Enter()) Kestra.Engine.Log.Error("A screen could not do what it was asked.");
        while (run.Step()) { }
        Assert.Equal(1, run.Finish());
        Assert.Contains("kestra: script: 1 errors were logged; the first: A screen could not do what it was asked.", printed.ToString());
    }

    [Fact]
    public void Dump_lists_shown_widgets_with_their_kind_text_and_whether_they_can_be_pressed()
    {
        var (code, printed) = _runner.RunText("dump\n");
        Assert.Equal(0, code);
        Assert.Contains("TitleCanvas/MainMenu/SingleMatchButton  button  \"Single Match\"  pressable", printed);
        Assert.Contains("TitleCanvas/MainMenu/SingleMatchButton/Label  text  \"Single Match\"  -", printed);
        // The settings panel is closed: nothing of it is listed.
        Assert.DoesNotContain("SettingsPanel", printed);
    }

    [Fact]
    public void Pressing_what_is_not_there_fails_and_lists_what_can_be_pressed()
    {
        var (code, printed) = _runner.RunText("# a hidden panel's button cannot be pressed\npress SoundButton\nexpect never reached\n");
        Assert.Equal(1, code);
        Assert.Contains("kestra: script line 2: nothing pressable is named or shows \"SoundButton\"", printed);
        Assert.Contains("\n  TitleCanvas/MainMenu/SettingsButton \"Settings\"", printed);
        Assert.DoesNotContain("expect never reached", printed);
    }

    [Fact]
    public void An_expected_text_that_is_not_shown_fails_the_run()
    {
        var (code, printed) = _runner.RunText("expect Single Match\nexpect Game Over\n");
        Assert.Equal(1, code);
        Assert.Contains("kestra: script line 2: no shown text contains \"Game Over\"", printed);
    }

    [Theory]
    [InlineData("press\n", "line 1: 'press' needs a name or text")]
    [InlineData("# fine\nwait soon\n", "line 2: 'wait' needs a number of seconds, 0 or more")]
    [InlineData("wait -1\n", "line 1: 'wait' needs a number of seconds, 0 or more")]
    [InlineData("dump\n\njump high\n", "line 3: unknown command 'jump'")]
    [InlineData("play now\n", "line 1: 'play' takes nothing after it")]
    public void A_script_that_cannot_be_read_stops_with_2_before_the_game_starts(string script, string reason)
    {
        var (code, printed) = _runner.RunText(script);
        Assert.Equal(2, code);
        Assert.Contains(reason, printed);
        Assert.DoesNotContain("scene 0", printed);
    }

    [Fact]
    public void A_missing_script_stops_with_2()
    {
        // Run does not create the data folder as RunText does, so the script's folder is missing
        // here as well as the file.
        var (code, printed) = _runner.Run(Path.Combine(_runner.Data, "nowhere.txt"));
        Assert.Equal(2, code);
        Assert.Contains("can't be read", printed);
    }

    [Fact]
    public void Wait_lets_game_time_pass_and_the_end_saves_the_preferences()
    {
        var (code, printed) = _runner.RunText("wait 2.5 # seconds\n");
        Assert.Equal(0, code);
        // The stamp must lie from 4.00 to 5.99 although the script waits only 2.5 seconds, so the
        // total includes 1.5 to 3.49 seconds of game time outside the wait. The trailing comment
        // on the script line must be ignored.
        Assert.Matches(@"\s[45]\.\d\ds  script done; saved", printed);
        Assert.True(File.Exists(Path.Combine(_runner.Data, "prefs.json")));
    }
}
