using System.Reflection;
using System.Text.RegularExpressions;

namespace Kestra.Integration.Tests.Structure;

/// <summary>
/// Names stay spelled right once corrected: a misspelt word inside an identifier of the sources fails, while
/// texts (stored keys, shown texts, wire names) keep their own spelling and are not looked at.
/// </summary>
public partial class IdentifierSpellingTests
{
    // Each fragment is a misspelling that no right word contains; matched case-sensitively inside identifiers.
    static readonly string[] Misspellings =
    [
        "Multiplyer", "Multipler", "Challengge", "Drwa", "Arabaic", "Aarbic", "Pormpt", "Puase", "Campay", "Swtich",
        "Applcation", "Locaization", "Localtion", "Testt", "Tigger", "TIGGER", "Envirment", "scrpite", "Enamy", "Damge",
        "Atack", "Deccel", "Resut", "Campan", "Tarinns", "INTERSTATIAL", "Pennal", "penal_", "Chnage", "Eenble",
        "Devies", "Cencel", "pannel", "Referece", "Strengh", "Instace", "Timee",
    ];

    [Fact]
    public void No_identifier_in_the_sources_carries_a_corrected_misspelling()
    {
        string src = Path.Combine(ProjectReferencesTests.RepositoryRoot(), "src");
        var found = new List<string>();
        foreach (var file in SourceFiles(src))
        {
            string code = TextOrComment().Replace(File.ReadAllText(file), " ");
            foreach (System.Text.RegularExpressions.Match id in Identifier().Matches(code))
                foreach (var typo in Misspellings)
                    if (id.Value.Contains(typo, StringComparison.Ordinal)) found.Add($"{Path.GetRelativePath(src, file)}: {id.Value}");
        }
        Assert.Empty(found.Distinct());
    }

    [Fact]
    public void The_scanner_skips_texts_and_comments_but_not_code()
    {
        const string sample = "var a = \"DisplayName_Aarbic\"; // Timee\n var b = @\"Chnage\"\"x\"; /* Tarinns */ int pannel;";
        var ids = Identifier().Matches(TextOrComment().Replace(sample, " ")).Select(m => m.Value);
        Assert.Equal(["var", "a", "var", "b", "int", "pannel"], ids);
    }

    [Fact]
    public void Every_game_type_is_named_in_capitals_and_no_hand_written_code_sits_in_a_generated_folder()
    {
        var lowerCase = typeof(Kestra.Game.Managers.K_GameManager).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() is null && char.IsLower(t.Name[0]))
            .Select(t => t.FullName);
        Assert.Empty(lowerCase);

        string src = Path.Combine(ProjectReferencesTests.RepositoryRoot(), "src");
        var inGenerated = SourceFiles(src).Where(f => Path.GetRelativePath(src, f).Split(Path.DirectorySeparatorChar).Contains("Generated"))
            .Select(f => Path.GetRelativePath(src, f));
        Assert.Empty(inGenerated);
    }

    /// <summary>The identifiers of a source text, its strings and comments left out.</summary>
    internal static IEnumerable<string> IdentifiersOf(string code) => Identifier().Matches(TextOrComment().Replace(code, " ")).Select(m => m.Value);

    internal static IEnumerable<string> SourceFiles(string src) =>
        Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(src, f).Split(Path.DirectorySeparatorChar).Any(part => part is "obj" or "bin"));

    // Comments, raw, verbatim and ordinary strings, and characters, in the order the compiler reads them.
    [GeneratedRegex(@"//[^\n]*|/\*[\s\S]*?\*/|\$*""""""[\s\S]*?""""""|\$?@\$?""(?:[^""]|"""")*""|\$?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)+'")]
    private static partial Regex TextOrComment();

    [GeneratedRegex(@"(?<![\w@])[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex Identifier();
}
