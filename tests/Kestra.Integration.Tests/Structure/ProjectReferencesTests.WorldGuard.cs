/*
 * Checks from the project files that each test project referencing a project listed in Allowed
 * also imports the world guard, and then that this assembly runs under it.
 */
namespace Kestra.Integration.Tests.Structure;

public partial class ProjectReferencesTests
{
    [Fact]
    public void Every_test_project_that_can_make_a_world_runs_under_the_world_guard()
    {
        string tests = Path.Combine(RepositoryRoot(), "tests");
        // Only references written in the project file itself are seen. Projects that name none of
        // the Allowed ones are dropped before the import is looked for.
        var unguarded = Directory.EnumerateFiles(tests, "*.csproj", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Select(f => (Name: Path.GetFileNameWithoutExtension(f), Text: File.ReadAllText(f)))
            .Where(p => ProjectReference().Matches(p.Text).Any(m => Allowed.ContainsKey(m.Groups[1].Value)))
            .Where(p => !p.Text.Contains("Shared/WorldGuard/WorldGuard.props", StringComparison.Ordinal))
            .Select(p => p.Name);
        Assert.Empty(unguarded);

        // And the guard is the framework this very assembly runs under.
        var framework = typeof(ProjectReferencesTests).Assembly.GetCustomAttributesData().Single(a => a.AttributeType == typeof(TestFrameworkAttribute));
        // The attribute's first argument is the framework's type name as text, hence the
        // comparison with FullName.
        Assert.Equal(typeof(Kestra.Tests.Shared.WorldGuardFramework).FullName, framework.ConstructorArguments[0].Value);
    }
}
