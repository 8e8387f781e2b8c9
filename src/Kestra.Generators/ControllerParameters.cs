/*
 * Turns the parameter table of an animator controller into names paired with typed-name classes.
 * Parse has the nested Reader build the whole document as dictionaries, lists, strings, doubles,
 * bools and nulls, then checks the table entry by entry. Reader's methods share one cursor and
 * call each other recursively. They report bad syntax by throwing a FormatException that carries
 * the cursor, which Parse turns into an error with a line.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Kestra.Generators;

/// <summary>A parameter of an animator controller file: its name and the typed-name class that stands for its kind.</summary>
internal readonly struct ControllerParameter(string name, string type)
{
    public string Name { get; } = name;
    public string Type { get; } = type;
}

/// <summary>
/// Reads the parameter table of an animator controller file ("parameters": [{"name": ..., "type": ...}]) with a
/// small JSON reader of its own: the generator runs inside the compiler, without the runtime's JSON library. The
/// rest of the file is the engine's to check; a table that cannot become typed names is an error with its line.
/// </summary>
internal static class ControllerParameters
{
    /// <summary>
    /// Kinds are matched by exact case: "float" is known, "Float" is reported as an error.
    /// </summary>
    static readonly Dictionary<string, string> Types = new(StringComparer.Ordinal)
    {
        ["float"] = "AnimatorFloat", ["int"] = "AnimatorInt", ["bool"] = "AnimatorBool", ["trigger"] = "AnimatorTrigger",
    };

    /// <summary>
    /// Problems go into the caller's list rather than being thrown. Bad syntax or a missing table
    /// gives an empty result, while a bad entry leaves out only itself.
    /// </summary>
    public static List<ControllerParameter> Parse(string json, List<CatalogueError> errors)
    {
        var found = new List<ControllerParameter>();
        object? root;
        try { root = new Reader(json).Document(); }
        catch (FormatException ex)
        {
            errors.Add(new CatalogueError(LineOf(json, ex.Data["at"] as int? ?? 0), ex.Message));
            return found;
        }
        if (root is not Dictionary<string, object?> controller || !controller.TryGetValue("parameters", out var table) || table is not List<object?> parameters)
        {
            errors.Add(new CatalogueError(1, "the controller has no \"parameters\" array"));
            return found;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Count; i++)
        {
            if (parameters[i] is not Dictionary<string, object?> p || !(p.TryGetValue("name", out var n) && n is string name) || !(p.TryGetValue("type", out var t) && t is string type))
            {
                // An entry without a usable name offers nothing to search for, so the error points
                // at the table's key and gives the entry's place counted from one.
                errors.Add(new CatalogueError(LineOf(json, json.IndexOf("\"parameters\"", StringComparison.Ordinal)), $"parameter {i + 1} needs a \"name\" and a \"type\""));
                continue;
            }
            // Parsed values keep no position, so the line is found by searching the text for the
            // quoted name.
            int line = LineOf(json, json.IndexOf("\"" + name + "\"", StringComparison.Ordinal));
            // The order matters: a name is noted as seen before its type is checked, so a second
            // entry of that name is a duplicate even when the first had an unknown type.
            if (!SyntaxFacts.IsIdentifier(name)) errors.Add(new CatalogueError(line, $"parameter '{name}' is not a name code can use"));
            else if (!seen.Add(name)) errors.Add(new CatalogueError(line, $"parameter '{name}' is declared twice"));
            else if (!Types.TryGetValue(type, out var typed)) errors.Add(new CatalogueError(line, $"parameter '{name}': '{type}' is not one of float, int, bool, trigger"));
            else found.Add(new ControllerParameter(name, typed));
        }
        return found;
    }

    static int LineOf(string text, int at)
    {
        int line = 1;
        for (int i = 0; i < at && i < text.Length; i++) if (text[i] == '\n') line++;
        return line;
    }

    static class SyntaxFacts
    {
        /// <summary>
        /// Letters, digits and underscores, not starting with a digit: "_a1" passes, "1a" and an
        /// empty text do not.
        /// </summary>
        public static bool IsIdentifier(string s)
        {
            if (s.Length == 0 || !(char.IsLetter(s[0]) || s[0] == '_')) return false;
            foreach (char c in s) if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
            return true;
        }
    }

    /// <summary>Objects, arrays, texts, numbers, true, false and null; nothing more is needed of these files.</summary>
    sealed class Reader(string text)
    {
        /// <summary>
        /// The next character to read. Each reading method leaves it just past what it took, and
        /// the others rely on that.
        /// </summary>
        int _at;

        public object? Document()
        {
            var value = Value();
            Space();
            if (_at < text.Length) throw Bad("text after the end of the document");
            return value;
        }

        /// <summary>
        /// The first character chooses the form. Number comes last, so anything unrecognised ends
        /// there as "expected a value". A JSON null comes back as null, which the type tests in
        /// Parse reject.
        /// </summary>
        object? Value()
        {
            Space();
            if (_at >= text.Length) throw Bad("the document ends early");
            char c = text[_at];
            if (c == '{') return Object();
            if (c == '[') return Array();
            if (c == '"') return Text();
            if (Word("true")) return true;
            if (Word("false")) return false;
            if (Word("null")) return null;
            return Number();
        }

        Dictionary<string, object?> Object()
        {
            var o = new Dictionary<string, object?>(StringComparer.Ordinal);
            // Value has already seen the opening brace, so it is passed over unchecked.
            _at++;
            Space();
            if (Take('}')) return o;
            do
            {
                Space();
                // This also refuses a comma before the closing brace, as a name must follow each
                // comma.
                if (_at >= text.Length || text[_at] != '"') throw Bad("expected a member name");
                string key = Text();
                Space();
                if (!Take(':')) throw Bad("expected ':'");
                // A repeated key keeps its last value.
                o[key] = Value();
                Space();
            } while (Take(','));
            if (!Take('}')) throw Bad("expected ',' or '}'");
            return o;
        }

        List<object?> Array()
        {
            var a = new List<object?>();
            _at++;
            Space();
            if (Take(']')) return a;
            do { a.Add(Value()); Space(); } while (Take(','));
            if (!Take(']')) throw Bad("expected ',' or ']'");
            return a;
        }

        string Text()
        {
            var s = new StringBuilder();
            _at++;
            while (_at < text.Length && text[_at] != '"')
            {
                char c = text[_at++];
                if (c != '\\') { s.Append(c); continue; }
                // A backslash at the very end leaves the loop, and the missing quote is then
                // reported below.
                if (_at >= text.Length) break;
                char e = text[_at++];
                switch (e)
                {
                    case 'n': s.Append('\n'); break;
                    case 't': s.Append('\t'); break;
                    case 'r': s.Append('\r'); break;
                    case 'b': s.Append('\b'); break;
                    case 'f': s.Append('\f'); break;
                    case 'u' when _at + 4 <= text.Length && int.TryParse(text.Substring(_at, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int u):
                        s.Append((char)u); _at += 4; break;
                    case '"' or '\\' or '/': s.Append(e); break;
                    default: throw Bad($"unknown escape '\\{e}'");
                }
            }
            if (!Take('"')) throw Bad("a text is not closed");
            return s.ToString();
        }

        double Number()
        {
            // Takes the whole run of number characters and lets TryParse judge it, so "1-2" is
            // taken as one run and refused.
            int start = _at;
            while (_at < text.Length && "+-0123456789.eE".IndexOf(text[_at]) >= 0) _at++;
            if (_at == start || !double.TryParse(text.Substring(start, _at - start), NumberStyles.Float, CultureInfo.InvariantCulture, out double d))
                throw Bad("expected a value");
            return d;
        }

        bool Word(string w)
        {
            // Text shorter than the word compares as different, so the end of the document needs
            // no test of its own.
            if (string.CompareOrdinal(text, _at, w, 0, w.Length) != 0) return false;
            _at += w.Length;
            return true;
        }

        /// <summary>
        /// Moves on only when the character matches, so callers can use it to test for an optional
        /// one.
        /// </summary>
        bool Take(char c)
        {
            if (_at < text.Length && text[_at] == c) { _at++; return true; }
            return false;
        }

        void Space() { while (_at < text.Length && char.IsWhiteSpace(text[_at])) _at++; }

        FormatException Bad(string message)
        {
            var ex = new FormatException(message);
            // The position travels with the exception, as only Parse turns it into a line.
            ex.Data["at"] = _at;
            return ex;
        }
    }
}
