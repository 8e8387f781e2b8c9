using System.Text.RegularExpressions;
using Kestra.Game.Tests.Content.Animators;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Structure;

/// <summary>
/// The game's folders are layered: each may use only the folders below it. Shared helpers use nothing of the
/// game; services and the profile no match component; rules no components; presentation uses rules, never the
/// reverse; the content that builds the scenes is the top. Read from the compiled assembly, so a use hidden in a
/// method body or a lambda counts.
/// </summary>
public sealed partial class LayeringTests
{
    /// <summary>The folders of Kestra.Game (as namespaces below it), lowest first.</summary>
    static readonly string[] Layers =
    [
        // Shared helpers and the bus.
        "Generic",
        "Generic.PropertyBinding",
        "Generic.Events",
        // The animators' parameter names, which components set, and the controllers built from them.
        "Content.Animators",
        // Settings and platform services, the item catalogue and designer-data lookups.
        "Settings",
        "Catalogue",
        // The network catalogue, services, the profile.
        "Network.States",
        "Network",
        "CrossPromotion",
        "GameServices",
        "Profile",
        "OnlineDatabase",
        "Ads",
        // The scenes and the menu stack; the persistent managers, the match and the roles.
        "Menus",
        "Managers",
        // Texts, then the match's components, with the rules beside them.
        "Language",
        "Network.Entities",
        "Managers.Roles",
        "Ball",
        "Genzo",
        "Player",
        "Genzo.Attacks",
        "Goal",
        "PowerUps",
        "Boss",
        // The network handlers, controls, scenery.
        "Callbacks",
        "Controls",
        "Scenery",
        // The screens and what they sell, train and show; the content that builds every scene.
        "Campaign",
        "Shop",
        "Challenges",
        "Training",
        "WheelOfFortune",
        "SocialMedia",
        "GUI",
        "Cameras",
        "Development",
        "Content",
    ];

    /// <summary>
    /// Uses of a folder above, still to remove, each pair named ("user -> used"). The test fails on any upward use
    /// not listed here and on any listed one that no longer occurs, so the list can only shrink.
    /// </summary>
    static readonly HashSet<string> KnownUpwardUses =
    [
        // Services and the profile find the persistent managers through Grid and K_GameManager.
        "GameServices -> Managers",
        "Profile -> Managers",
        "Ads -> Managers",
        // The match (GameInstance, K_PlayingField) and the managers hold the components of a match and pick the role;
        // goes when a match is a world that its content builds and hands to its components.
        "Managers -> Managers.Roles",
        "Managers -> Network.Entities",
        "Managers -> Ball",
        "Managers -> Genzo",
        "Managers -> Player",
        "Managers -> Goal",
        "Managers -> PowerUps",
        "Managers -> Scenery",
        "Managers -> GUI",
        // Serializers read and write the components they carry.
        "Network.Entities -> Genzo",
        "Network.Entities -> Player",
        "Network.Entities -> PowerUps",
        // Components of a match look each other up (through the match and Grid) instead of being given what they act on.
        "Ball -> Genzo",
        "Ball -> Player",
        "Ball -> Goal",
        "Ball -> Boss",
        "Genzo -> Player",
        "Genzo -> Genzo.Attacks",
        "Genzo -> Goal",
        "Player -> PowerUps",
    ];

    const string Root = "Kestra.Game";
    static readonly Lazy<NamespaceReferences> Game = new(() => NamespaceReferences.Read(typeof(K_GameManager).Assembly));

    static string Folder(string ns) => ns == Root ? "" : ns[(Root.Length + 1)..];

    static IEnumerable<(string Pair, SortedSet<string> Types)> UpwardUses()
    {
        var rank = Layers.Select((name, i) => (name, i)).ToDictionary(p => p.name, p => p.i);
        foreach (var ((from, to), types) in Game.Value.Uses)
        {
            if (!rank.TryGetValue(Folder(from), out int user) || !rank.TryGetValue(Folder(to), out int used)) continue;
            if (used > user) yield return ($"{Folder(from)} -> {Folder(to)}", types);
        }
    }

    [Fact]
    public void Every_folder_of_the_game_has_its_place_in_the_layers()
    {
        var unplaced = Game.Value.Namespaces.Where(ns => ns.StartsWith(Root + ".", StringComparison.Ordinal)).Select(Folder).Except(Layers);
        Assert.Empty(unplaced);
        Assert.Equal(Layers.Length, Layers.Distinct().Count());
    }

    [Fact]
    public void No_folder_uses_one_above_it_beyond_the_known_uses_still_to_remove()
    {
        var unlisted = UpwardUses().Where(u => !KnownUpwardUses.Contains(u.Pair))
            .Select(u => $"{u.Pair}: {string.Join(", ", u.Types)}").Order(StringComparer.Ordinal).ToList();
        Assert.True(unlisted.Count == 0,
            "These folders use one above them (move the type to the folder that owns it, or give the lower one an interface):\n"
            + string.Join("\n", unlisted));
    }

    [Fact]
    public void Every_known_upward_use_still_occurs_so_the_list_only_shrinks()
    {
        var gone = KnownUpwardUses.Except(UpwardUses().Select(u => u.Pair)).Order(StringComparer.Ordinal).ToList();
        Assert.True(gone.Count == 0, "These upward uses are gone; strike them from KnownUpwardUses:\n" + string.Join("\n", gone));
    }

    [Fact]
    public void Each_source_file_declares_the_namespace_of_its_folder_and_none_sits_in_a_Generated_folder()
    {
        string game = Path.Combine(AnimatorNameTests.RepositoryRoot(), "src", Root);
        var wrong = new List<string>();
        foreach (string file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(game, file);
            string[] folders = Path.GetDirectoryName(relative)!.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            if (folders.Length > 0 && folders[0] is "bin" or "obj") continue;
            if (folders.Contains("Generated", StringComparer.OrdinalIgnoreCase)) wrong.Add(relative + ": hand-written code in a Generated folder");
            string expected = string.Join(".", folders.Prepend(Root));
            var declared = NamespaceLine().Match(File.ReadAllText(file));
            if (declared.Success && declared.Groups[1].Value != expected) wrong.Add($"{relative}: namespace {declared.Groups[1].Value}, folder {expected}");
        }
        Assert.True(wrong.Count == 0, "Run fix_usings.py (tools/ns) on the tree:\n" + string.Join("\n", wrong));
    }

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
