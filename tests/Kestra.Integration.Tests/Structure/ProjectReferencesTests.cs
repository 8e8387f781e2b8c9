/*
 * Guards the layering of the source tree by reading project files and sources as text and, for
 * references, by loading the built assemblies as well. The theory runs once per project against
 * Allowed, while the LiteNetLib test scans the whole src folder in one go. Both find the tree
 * through RepositoryRoot, so the tests must run from a folder inside a checkout.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Kestra.Integration.Tests.Structure;

/// <summary>The layers stay layered: the platform never reaches up into the game, and only the transport speaks LiteNetLib.</summary>
public partial class ProjectReferencesTests
{
    /// <summary>
    /// Lists direct references and infers nothing through another project, so Kestra.Client must
    /// name Kestra.Engine itself. The keys also decide which assembly references are examined:
    /// Kestra.Generators is only a value, so it is checked in project files but not in built
    /// assemblies.
    /// </summary>
    static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Kestra.Engine"] = [],
        ["Kestra.Net"] = ["Kestra.Engine"],
        ["Kestra.Services"] = ["Kestra.Engine"],
        ["Kestra.Game"] = ["Kestra.Engine", "Kestra.Net", "Kestra.Services", "Kestra.Generators"],
        ["Kestra.Client"] = ["Kestra.Engine", "Kestra.Net", "Kestra.Services", "Kestra.Game"],
        ["Kestra.Server"] = ["Kestra.Engine", "Kestra.Net", "Kestra.Services", "Kestra.Game"],
    };

    [Theory]
    [InlineData("Kestra.Engine")]
    [InlineData("Kestra.Net")]
    [InlineData("Kestra.Services")]
    [InlineData("Kestra.Game")]
    [InlineData("Kestra.Client")]
    [InlineData("Kestra.Server")]
    public void A_project_references_only_the_layers_below_it(string project)
    {
        string csproj = File.ReadAllText(Path.Combine(RepositoryRoot(), "src", project, project + ".csproj"));
        var referenced = ProjectReference().Matches(csproj).Select(m => m.Groups[1].Value).ToList();
        // Except leaves only what is not allowed, so a project may reference fewer layers than its
        // entry lists.
        Assert.Empty(referenced.Except(Allowed[project]));

        // The built assembly too, so a reference that slips in another way is caught.
        var ours = Assembly.Load(AssemblyNameOf(csproj) ?? project).GetReferencedAssemblies().Select(a => a.Name!).Where(Allowed.ContainsKey);
        Assert.Empty(ours.Except(Allowed[project]));
    }

    [Fact]
    public void Only_the_transport_uses_LiteNetLib()
    {
        string src = Path.Combine(RepositoryRoot(), "src");
        // The trailing separator keeps the prefix test from also excusing a sibling folder whose
        // name merely begins with Transport.
        string transport = Path.Combine(src, "Kestra.Net", "Transport") + Path.DirectorySeparatorChar;
        var users = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.StartsWith(transport, StringComparison.Ordinal))
            .Where(f => File.ReadLines(f).Any(line => !line.TrimStart().StartsWith("//", StringComparison.Ordinal) && LiteNetLibUse().IsMatch(line)))
            .Select(f => Path.GetRelativePath(src, f));
        Assert.Empty(users);

        var packageUsers = Directory.EnumerateFiles(src, "*.csproj", SearchOption.AllDirectories)
            .Where(f => File.ReadAllText(f).Contains("\"LiteNetLib\"", StringComparison.Ordinal))
            .Select(Path.GetFileNameWithoutExtension);
        // Equality fails both when another project takes the package and when Kestra.Net no longer
        // names it.
        Assert.Equal(["Kestra.Net"], packageUsers);
    }

    /// <summary>
    /// Null when the project sets no assembly name; the caller then loads by project name, which is
    /// the build's default.
    /// </summary>
    static string? AssemblyNameOf(string csproj) =>
        AssemblyName().Match(csproj) is { Success: true } m ? m.Groups[1].Value : null;

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestra.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Kestra.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The lazy prefix stops at the last folder separator: "..\Kestra.Net\Kestra.Net.csproj"
    /// captures "Kestra.Net".
    /// </summary>
    [GeneratedRegex(@"<ProjectReference\s+Include=""[^""]*?([\w.]+)\.csproj""")]
    private static partial Regex ProjectReference();

    [GeneratedRegex("<AssemblyName>([^<]+)</AssemblyName>")]
    private static partial Regex AssemblyName();

    // A using directive or a qualified name; a comment that names the library is fine.
    [GeneratedRegex(@"\busing\s+(static\s+)?LiteNetLib\b|\bLiteNetLib\.\w")]
    private static partial Regex LiteNetLibUse();
}
