/*
 * Checks two things: that the parameters of the game's animator controllers match the typed names
 * declared for them, and that source code does not pass those names to animators as strings. The
 * first part finds names and controllers by reflection over the game assembly. The second reads
 * the .cs files under src, strips comments with WithoutComments, collects string fields holding a
 * parameter name with TextFields, and lets Offences report animator calls whose arguments contain
 * such a text or field. A theory runs the same scanner over short snippets, so a change to a
 * regular expression is tested apart from the real sources.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Content.Animators;

namespace Kestra.Game.Tests.Content.Animators;

/// <summary>
/// Animator parameters are named once, as typed names beside the controllers that define them: every controller's
/// parameters have one, and no source elsewhere passes a parameter's name to an animator as text.
/// </summary>
public sealed partial class AnimatorNameTests
{
    /// <summary>
    /// Private fields are included, so a name or controller is found whatever its visibility. The
    /// searches add DeclaredOnly to read a field from the type that declares it.
    /// </summary>
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Static fields are initialised in the order they are written, so this one must stay above
    /// Declared, whose initialiser reads it.
    /// </summary>
    static readonly Assembly Game = typeof(GameContent).Assembly;

    /// <summary>Every typed parameter name the game declares.</summary>
    static readonly AnimatorParameterName[] Declared = [.. Game.GetTypes()
        .SelectMany(t => t.GetFields(Statics | BindingFlags.DeclaredOnly))
        .Where(f => typeof(AnimatorParameterName).IsAssignableFrom(f.FieldType))
        .Select(f => (AnimatorParameterName)f.GetValue(null)!)];

    /// <summary>Every controller the content keeps, the footballer's from its file included.</summary>
    static IEnumerable<AnimatorController> Controllers() =>
        Game.GetTypes()
            .SelectMany(t => t.GetFields(Statics | BindingFlags.DeclaredOnly))
            .Where(f => f.FieldType == typeof(AnimatorController) && !f.FieldType.ContainsGenericParameters)
            .Select(f => (AnimatorController)f.GetValue(null)!)
            .Append(GameContent.PlayerAnimator);

    [Fact]
    public void Every_parameter_of_every_controller_has_a_typed_name_of_its_kind()
    {
        // Name and kind are compared as a pair: a typed trigger called Speed would not cover a
        // float parameter called Speed.
        var declared = Declared.Select(p => (p.Name, p.Kind)).ToHashSet();
        var controllers = Controllers().ToList();
        // An empty search would make the final check pass without testing anything, so a minimum
        // number of controllers is required first.
        Assert.True(controllers.Count >= 20, $"only {controllers.Count} controllers found");
        // Both c.Name and p.Name would give a tuple element called Name, so the language gives
        // that name to neither; the parameter's name is therefore read as Item2 below.
        var untyped = controllers.SelectMany(c => c.Parameters.Select(p => (c.Name, p.Name, p.Kind)))
            .Where(p => !declared.Contains((p.Item2, p.Kind)));
        Assert.Empty(untyped);
    }

    [Fact]
    public void The_footballers_names_are_the_parameters_of_its_file_in_their_order()
    {
        Assert.Equal(GameContent.PlayerAnimator.Parameters.Select(p => (p.Name, p.Kind)), PlayerAnimatorParameters.All.Select(p => (p.Name, p.Kind)));
    }

    [Fact]
    public void No_source_outside_the_declarations_names_an_animator_parameter_as_text()
    {
        var names = Declared.Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
        string src = Path.Combine(RepositoryRoot(), "src");
        // The trailing separator limits the exclusion to this folder; without it, a sibling whose
        // name merely begins with Animators would be skipped too.
        string declarations = Path.Combine(src, "Kestra.Game", "Content", "Animators") + Path.DirectorySeparatorChar;
        // Build folders are matched on the path relative to src, so a checkout that itself lies
        // below a folder named bin is still scanned.
        var files = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(src, f).Split(Path.DirectorySeparatorChar).Any(p => p is "obj" or "bin"))
            .Where(f => !f.StartsWith(declarations, StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(src, f), f => WithoutComments(File.ReadAllText(f)));
        // Fields are gathered from all the files before any is checked, because a constant
        // declared in one file can be passed to an animator in another.
        var keptAsText = TextFields(files.Values, names);
        var found = files.SelectMany(file => Offences(file.Value, names, keptAsText).Select(o => $"{file.Key}: {o}"));
        Assert.Empty(found);
    }

    [Theory]
    [InlineData("Animator?.SetTrigger(\"Shoot\");", "SetTrigger(\"Shoot\")")]
    [InlineData("a.SetTrigger(left ? \"SaveUp\" : \"SaveDown\");", "SetTrigger(\"SaveUp\")")]
    [InlineData("a.SetFloat( \"Speed\", Damp(x, 2), 0.1f);", "SetFloat(\"Speed\")")]
    [InlineData("static readonly int SpeedId = Animator.NameToId(\"Speed\");", "NameToId(\"Speed\")")]
    [InlineData("t.When(\"HasBall\", AnimatorConditionMode.If);", "When(\"HasBall\")")]
    [InlineData("public const string Curve = \"IKCurve\"; float w = a.GetFloat(K_Boss.Curve);", "GetFloat(Curve)")]
    [InlineData("Log.Info(\"see // SetTrigger\"); a.SetTrigger(\"Shoot\");", "SetTrigger(\"Shoot\")")]
    [InlineData("a.SetTrigger(PlayerAnimatorParameters.Shoot); // not SetTrigger(\"Shoot\")", null)]
    [InlineData("Log.Info(\"Shoot\"); a.Play(\"Shoot\"); Prefs.GetFloat(\"Volume\", 0);", null)]
    [InlineData("const string State = \"Speed\"; bool b = a.GetCurrentState(0).IsName(State);", null)]
    public void The_scanner_finds_parameter_names_given_as_text_and_nothing_else(string code, string? offence)
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { "Shoot", "SaveUp", "SaveDown", "Speed", "HasBall", "IKCurve" };
        code = WithoutComments(code);
        // Only the first offence is compared. The conditional snippet yields SaveUp and then
        // SaveDown, and its row names just SaveUp; a null row expects none.
        Assert.Equal(offence is null ? [] : [offence], Offences(code, names, TextFields([code], names)).Take(1));
    }

    /// <summary>
    /// The pattern matches quoted texts as well as comments and puts the texts back unchanged, so
    /// the slashes in "see // SetTrigger" do not start a comment. A comment becomes a space, which
    /// keeps its neighbours from joining into one word.
    /// </summary>
    static string WithoutComments(string code) => TextOrComment().Replace(code, m => m.Value.StartsWith('/') ? " " : m.Value);

    /// <summary>Fields that keep a parameter's name as text, which a call could then pass on.</summary>
    static HashSet<string> TextFields(IEnumerable<string> codes, HashSet<string> names) =>
        [.. codes.SelectMany(code => TextField().Matches(code)).Where(m => names.Contains(m.Groups[2].Value)).Select(m => m.Groups[1].Value)];

    /// <summary>
    /// Arguments are searched twice: first for quoted names, then, with quoted texts blanked out,
    /// for identifiers of fields that hold one. K_Boss.Curve splits into K_Boss and Curve, and
    /// Curve is reported when it was declared with the text "IKCurve".
    /// </summary>
    static IEnumerable<string> Offences(string code, HashSet<string> names, HashSet<string> keptAsText)
    {
        // The type is written in full because the enclosing Kestra.Game.Tests namespace contains a
        // namespace named Match, which the short name would find first.
        foreach (System.Text.RegularExpressions.Match call in ParameterCall().Matches(code))
        {
            string args = Arguments(code, call.Index + call.Length);
            foreach (System.Text.RegularExpressions.Match text in Text().Matches(args))
                if (names.Contains(text.Groups[1].Value)) yield return $"{call.Groups[1].Value}(\"{text.Groups[1].Value}\")";
            foreach (System.Text.RegularExpressions.Match id in Identifier().Matches(Text().Replace(args, " ")))
                if (keptAsText.Contains(id.Value)) yield return $"{call.Groups[1].Value}({id.Value})";
        }
    }

    /// <summary>The text up to the parenthesis that closes the call opened just before <paramref name="from"/>.</summary>
    static string Arguments(string code, int from)
    {
        // The scan begins inside the call, hence depth 1. For SetFloat( "Speed", Damp(x, 2), 0.1f)
        // the inner parenthesis raises it to 2 and back, and the last one brings it to 0. By then
        // i is one past that parenthesis, so i - 1 leaves it out.
        int depth = 1, i = from;
        for (; i < code.Length && depth > 0; i++)
        {
            // Jumping to the closing quote keeps parentheses inside a text from changing the
            // depth. If no closing quote follows, the rest of the code is returned.
            if (code[i] == '"') { i = code.IndexOf('"', i + 1); if (i < 0) return code[from..]; }
            else if (code[i] == '(') depth++;
            else if (code[i] == ')') depth--;
        }
        return code[from..Math.Max(from, i - 1)];
    }

    /// <summary>
    /// Walks up from the folder the tests run in until one holds the solution file, so it does not
    /// depend on the working directory. Reaching the drive's root without finding it throws.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestra.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Kestra.slnx) was not found above " + AppContext.BaseDirectory);
    }

    // The animator's setters, getters and builders, and the game's own animator helpers.
    [GeneratedRegex(@"\b(SetTrigger|ResetTrigger|IsSet|SetBool|GetBool|SetInteger|GetInteger|SetFloat|GetFloat|NameToId|HasParameter|AddTrigger|AddBool|AddInt|AddFloat|AddCurve|When|SetAnimatorTrigger|SetAnimatorInt|SetSyncedTrigger|SetSyncedInt)\s*\(")]
    private static partial Regex ParameterCall();

    /// <summary>
    /// Group 1 is the content without its quotes. An escaped quote does not end the text, and a
    /// text cannot run over a line break.
    /// </summary>
    [GeneratedRegex(@"""((?:[^""\\\n]|\\.)*)""")]
    private static partial Regex Text();

    /// <summary>
    /// Group 1 is the variable's name and group 2 its text: string Curve = "IKCurve" gives Curve
    /// and IKCurve.
    /// </summary>
    [GeneratedRegex(@"\bstring\s+(\w+)\s*=\s*""([^""\\\n]*)""")]
    private static partial Regex TextField();

    /// <summary>
    /// The lookbehind stops a match from starting inside a word, so the f of 0.1f is not taken for
    /// an identifier.
    /// </summary>
    [GeneratedRegex(@"(?<![\w@])[A-Za-z_]\w*")]
    private static partial Regex Identifier();

    // Comments and ordinary texts, in the order the compiler reads them: comments go, texts stay to be looked at.
    [GeneratedRegex(@"//[^\n]*|/\*[\s\S]*?\*/|""(?:[^""\\\n]|\\.)*""")]
    private static partial Regex TextOrComment();
}
