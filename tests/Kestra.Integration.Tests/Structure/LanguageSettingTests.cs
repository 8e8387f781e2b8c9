/*
 * Scans the game project's source text and fails with the relative path of each file outside the
 * Language folder that mentions the language key.
 */
namespace Kestra.Integration.Tests.Structure;

/// <summary>One way to show text: the language setting is the localisation's alone.</summary>
public sealed class LanguageSettingTests
{
    [Fact]
    public void Only_the_localisation_reads_or_writes_the_language_setting()
    {
        string game = Path.Combine(ProjectReferencesTests.RepositoryRoot(), "src", "Kestra.Game");
        // The trailing separator keeps a sibling folder whose name merely begins with "Language"
        // from being exempted.
        string localisation = Path.Combine(game, "Language") + Path.DirectorySeparatorChar;
        // Build output under obj and PrefKeys.cs are passed over; the search is plain text, so a
        // mention in a comment counts too.
        var readers = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(localisation, StringComparison.Ordinal) && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f => Path.GetFileName(f) != "PrefKeys.cs" && File.ReadAllText(f).Contains("PrefKeys.Lang", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(game, f));
        Assert.Empty(readers);
    }
}
