using System.Text;

namespace Kestra.Services;

/// <summary>
/// Turns Arabic text as it is typed (logical order, basic letters) into the form a left-to-right label shows:
/// every letter in its contextual form (isolated, initial, medial or final), lam followed by alef as one
/// ligature, and each line in right-to-left order, with runs of Latin letters and numbers kept left to right.
/// Text without Arabic letters comes back unchanged.
/// </summary>
public static class ArabicShaper
{
    enum Joining : byte { None, Right, Dual, Transparent }

    // Presentation forms per letter: isolated, final, initial, medial (0 where the letter has no such form).
    readonly record struct Forms(char Isolated, char Final, char Initial, char Medial);

    const char FirstBasic = '\u0621', LastBasic = '\u064A';

    // The basic letters by code point, and the few extra letters apart.
    static readonly Forms[] BasicForms = new Forms[LastBasic - FirstBasic + 1];
    static readonly Dictionary<char, Forms> ExtraForms = BuildForms();

    static bool TryForms(char c, out Forms forms)
    {
        if (c is >= FirstBasic and <= LastBasic)
        {
            forms = BasicForms[c - FirstBasic];
            return forms.Isolated != '\0';
        }
        return ExtraForms.TryGetValue(c, out forms);
    }

    static Dictionary<char, Forms> BuildForms()
    {
        var d = new Dictionary<char, Forms>();
        void Two(char letter, int isolated) => d[letter] = new((char)isolated, (char)(isolated + 1), '\0', '\0');
        void Four(char letter, int isolated) => d[letter] = new((char)isolated, (char)(isolated + 1), (char)(isolated + 2), (char)(isolated + 3));

        d['\u0621'] = new('\uFE80', '\0', '\0', '\0');   // hamza joins nothing
        Two('\u0622', 0xFE81); Two('\u0623', 0xFE83); Two('\u0624', 0xFE85); Two('\u0625', 0xFE87);
        Four('\u0626', 0xFE89); Two('\u0627', 0xFE8D); Four('\u0628', 0xFE8F); Two('\u0629', 0xFE93);
        Four('\u062A', 0xFE95); Four('\u062B', 0xFE99); Four('\u062C', 0xFE9D); Four('\u062D', 0xFEA1);
        Four('\u062E', 0xFEA5); Two('\u062F', 0xFEA9); Two('\u0630', 0xFEAB); Two('\u0631', 0xFEAD);
        Two('\u0632', 0xFEAF); Four('\u0633', 0xFEB1); Four('\u0634', 0xFEB5); Four('\u0635', 0xFEB9);
        Four('\u0636', 0xFEBD); Four('\u0637', 0xFEC1); Four('\u0638', 0xFEC5); Four('\u0639', 0xFEC9);
        Four('\u063A', 0xFECD); Four('\u0641', 0xFED1); Four('\u0642', 0xFED5); Four('\u0643', 0xFED9);
        Four('\u0644', 0xFEDD); Four('\u0645', 0xFEE1); Four('\u0646', 0xFEE5); Four('\u0647', 0xFEE9);
        Two('\u0648', 0xFEED); Two('\u0649', 0xFEEF); Four('\u064A', 0xFEF1);
        // The letters of Persian and Urdu words that turn up in names.
        Four('\u067E', 0xFB56); Four('\u0686', 0xFB7A); Two('\u0698', 0xFB8A); Four('\u06A9', 0xFB8E);
        Four('\u06AF', 0xFB92); Four('\u06CC', 0xFBFC);
        var extras = new Dictionary<char, Forms>();
        foreach (var (letter, forms) in d)
        {
            if (letter is >= FirstBasic and <= LastBasic) BasicForms[letter - FirstBasic] = forms;
            else extras[letter] = forms;
        }
        return extras;
    }

    const char Lam = '\u0644', Tatweel = '\u0640';

    /// <summary>Lam followed by one of the alefs: isolated and final forms of the ligature.</summary>
    static bool LamAlef(char alef, out char isolated, out char final)
    {
        (isolated, final) = alef switch
        {
            '\u0622' => ('\uFEF5', '\uFEF6'),
            '\u0623' => ('\uFEF7', '\uFEF8'),
            '\u0625' => ('\uFEF9', '\uFEFA'),
            '\u0627' => ('\uFEFB', '\uFEFC'),
            _ => ('\0', '\0'),
        };
        return isolated != '\0';
    }

    static Joining JoiningOf(char c)
    {
        if (c == Tatweel) return Joining.Dual;
        if (IsMark(c)) return Joining.Transparent;
        if (!TryForms(c, out var f)) return Joining.None;
        if (f.Final == '\0') return Joining.None;
        return f.Initial == '\0' ? Joining.Right : Joining.Dual;
    }

    /// <summary>Vowel marks and other signs that sit on a letter without breaking its joins.</summary>
    static bool IsMark(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670' or >= '\u06D6' and <= '\u06DC' or >= '\u06DF' and <= '\u06E4' or '\u06E7' or '\u06E8' or >= '\u06EA' and <= '\u06ED';

    /// <summary>Right-to-left characters: Arabic letters, marks, signs and their presentation forms.</summary>
    static bool IsArabic(char c) => c is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    /// <summary>Latin (and other left-to-right) letters and every kind of digit, Arabic-Indic ones included.</summary>
    static bool IsLeftToRight(char c) => char.IsDigit(c) || (char.IsLetter(c) && !IsArabic(c));

    /// <summary>The text as it should be shown; each line on its own.</summary>
    public static string Shape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        bool any = false;
        foreach (char c in text) if (IsArabic(c)) { any = true; break; }
        if (!any) return text;

        var result = new StringBuilder(text.Length);
        Span<char> stack = stackalloc char[256];
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            var line = end < 0 ? text.AsSpan(start) : text.AsSpan(start, end - start);
            bool cr = line.Length > 0 && line[^1] == '\r';
            if (cr) line = line[..^1];
            // Forms never make a line longer; short lines are joined on the stack.
            Span<char> joined = line.Length <= stack.Length ? stack : new char[line.Length];
            int length = Join(line, joined);
            Reorder(joined[..length], result);
            if (cr) result.Append('\r');
            if (end < 0) break;
            result.Append('\n');
            start = end + 1;
        }
        return result.ToString();
    }

    /// <summary>Contextual forms and lam-alef ligatures, still in logical order; the length written.</summary>
    static int Join(ReadOnlySpan<char> line, Span<char> into)
    {
        int n = 0;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            var joining = JoiningOf(c);
            if (joining is Joining.None or Joining.Transparent || c == Tatweel)
            {
                into[n++] = TryForms(c, out var alone) ? alone.Isolated : c;
                continue;
            }

            int prev = Neighbour(line, i, -1);
            int next = Neighbour(line, i, +1);
            bool joinsBefore = prev >= 0 && JoiningOf(line[prev]) == Joining.Dual;
            TryForms(c, out var forms);

            if (c == Lam && next >= 0 && LamAlef(line[next], out var isolated, out var final))
            {
                into[n++] = joinsBefore ? final : isolated;
                // The marks between lam and alef stay with the ligature; the alef itself is used up.
                for (int k = i + 1; k < next; k++) into[n++] = line[k];
                i = next;
                continue;
            }

            bool joinsAfter = joining == Joining.Dual && next >= 0 && JoiningOf(line[next]) is Joining.Dual or Joining.Right;
            into[n++] = (joinsBefore, joinsAfter) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            };
        }
        return n;
    }

    /// <summary>The nearest character before or after that is not a mark, or -1.</summary>
    static int Neighbour(ReadOnlySpan<char> line, int i, int step)
    {
        for (int k = i + step; k >= 0 && k < line.Length; k += step)
            if (!IsMark(line[k])) return k;
        return -1;
    }

    /// <summary>
    /// Right-to-left order for a line whose base direction is right to left: runs of Latin letters and digits (with
    /// the spaces and signs inside them, as in "Level 5" or "3.5") keep their order, everything else is reversed, a
    /// letter's marks staying after it, and brackets outside such runs are mirrored.
    /// </summary>
    static void Reorder(ReadOnlySpan<char> line, StringBuilder into)
    {
        int i = line.Length;
        while (i > 0)
        {
            char c = line[i - 1];
            if (IsLeftToRight(c))
            {
                int end = i, begin = i - 1;
                // Grow the run to the left over further Latin letters and digits and the neutrals between them.
                for (int k = begin - 1; k >= 0; k--)
                {
                    if (IsLeftToRight(line[k])) { begin = k; continue; }
                    if (IsArabic(line[k]) && !char.IsDigit(line[k])) break;
                }
                into.Append(line[begin..end]);
                i = begin;
                continue;
            }
            // A letter and the marks after it move as one.
            int base_ = i - 1;
            while (base_ > 0 && IsMark(line[base_])) base_--;
            into.Append(Mirror(line[base_]));
            into.Append(line[(base_ + 1)..i]);
            i = base_;
        }
    }

    static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<', '«' => '»', '»' => '«',
        _ => c,
    };
}
