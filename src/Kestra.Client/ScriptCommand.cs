/*
 * Turns the text of a script file into the commands that ScriptRun carries out in order. Read
 * loads the file and hands each line to Parse, which checks only the wording; whether a named
 * button or text is on the screen comes out when ScriptRun runs the command. The first wrong line
 * drops the commands read before it, so the caller gets the whole script or none of it.
 */
using System.Globalization;

namespace Kestra.Client;

/// <summary>One line of a client script: what to do and its argument.</summary>
internal readonly record struct ScriptCommand(int Line, ScriptCommand.Kind What, string Argument, double Seconds)
{
    public enum Kind { Press, Play, Wait, Expect, Dump }

    /// <summary>
    /// ScriptRun prints this as each command begins; the invariant culture keeps 0.5 written with a
    /// point, as Parse reads it.
    /// </summary>
    public override string ToString() => What switch
    {
        Kind.Press => "press " + Argument,
        Kind.Expect => "expect " + Argument,
        Kind.Wait => "wait " + Seconds.ToString(CultureInfo.InvariantCulture),
        _ => What.ToString().ToLowerInvariant(),
    };

    /// <summary>Reads a script; null with the line and the reason when it can't be read.</summary>
    public static List<ScriptCommand>? Read(string path, out string? error)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"script {path} can't be read: {ex.Message}";
            return null;
        }
        var commands = new List<ScriptCommand>();
        for (int i = 0; i < lines.Length; i++)
        {
            if (Parse(i + 1, lines[i], out var reason) is { } command) commands.Add(command);
            else if (reason is not null)
            {
                error = $"script {path} line {i + 1}: {reason}";
                return null;
            }
        }
        error = null;
        return commands;
    }

    /// <summary>A command, or null for a blank or comment line (reason null) or a wrong one (reason set).</summary>
    public static ScriptCommand? Parse(int line, string text, out string? reason)
    {
        reason = null;
        // A '#' starts a comment anywhere in the line, so an argument cannot contain one.
        int hash = text.IndexOf('#');
        var body = (hash >= 0 ? text[..hash] : text).Trim();
        if (body.Length == 0) return null;
        int space = body.IndexOfAny([' ', '\t']);
        string word = space < 0 ? body : body[..space];
        // Spaces inside the argument stay: "press  Start Game" gives the word "press" and the
        // argument "Start Game".
        string rest = space < 0 ? "" : body[(space + 1)..].Trim();
        switch (word)
        {
            case "press" or "expect":
                if (rest.Length == 0) { reason = $"'{word}' needs a name or text"; return null; }
                return new ScriptCommand(line, word == "press" ? Kind.Press : Kind.Expect, rest, 0);
            case "wait":
                // Written as !(s >= 0) so that NaN is refused along with negative numbers.
                if (!double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0) || double.IsInfinity(s))
                {
                    reason = "'wait' needs a number of seconds, 0 or more";
                    return null;
                }
                return new ScriptCommand(line, Kind.Wait, "", s);
            case "play" or "dump":
                if (rest.Length > 0) { reason = $"'{word}' takes nothing after it"; return null; }
                return new ScriptCommand(line, word == "play" ? Kind.Play : Kind.Dump, "", 0);
            default:
                reason = $"unknown command '{word}' (commands: press, play, wait, expect, dump)";
                return null;
        }
    }
}
