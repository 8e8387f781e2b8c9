/*
 * Covers the path from an animator's JSON file to a generated class of typed parameter names.
 * ControllerParameters.Parse turns the text into ordered name and type pairs and adds problems to
 * a caller's list instead of throwing. AnimatorParameterGenerator then picks the namespace from
 * the file's folder and writes the source. The tests check these steps separately, the first on
 * the game's real animator file and the rest on small inline inputs.
 */
namespace Kestra.Generators.Tests;

public class ControllerParametersTests
{
    /// <summary>
    /// Climbs from the test's output folder to the first one holding Kestra.slnx, so it works from
    /// any build folder inside the repository. Above the drive's root Parent is null, which ends
    /// the loop in the exception.
    /// </summary>
    static string RepositoryFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestra.slnx"))) return Path.Combine([dir.FullName, .. parts]);
        throw new InvalidOperationException("the repository root was not found");
    }

    [Fact]
    public void The_footballers_file_gives_its_parameters_in_order_with_their_kinds()
    {
        var errors = new List<CatalogueError>();
        var parameters = ControllerParameters.Parse(File.ReadAllText(RepositoryFile("src", "Kestra.Game", "Content", "Animators", "PlayerAnimator.json")), errors);
        // Comparing formatted strings makes a failure print the line and message of the parse
        // errors.
        Assert.Empty(errors.Select(e => $"{e.Line}: {e.Message}"));
        Assert.Equal(("Speed", "AnimatorFloat"), (parameters[0].Name, parameters[0].Type));
        Assert.Equal(("KickVariation", "AnimatorInt"), (parameters[1].Name, parameters[1].Type));
        Assert.Equal(12, parameters.Count);
        // Together with the float and the int above, this leaves ten triggers among the 12.
        Assert.All(parameters.Skip(2), p => Assert.Equal("AnimatorTrigger", p.Type));
    }

    [Theory]
    [InlineData("{\"parameters\": [{\"name\": \"Speed\", \"type\": \"double\"}]}", 1, "'double' is not one of float, int, bool, trigger")]
    [InlineData("{\"parameters\": [\n{\"name\": \"Jump\", \"type\": \"trigger\"},\n{\"name\": \"Jump\", \"type\": \"bool\"}]}", 2, "'Jump' is declared twice")]
    [InlineData("{\"parameters\": [{\"name\": \"Kick 2\", \"type\": \"trigger\"}]}", 1, "'Kick 2' is not a name code can use")]
    [InlineData("{\"parameters\": [{\"type\": \"trigger\"}]}", 1, "parameter 1 needs a \"name\" and a \"type\"")]
    [InlineData("{\"name\": \"Player\"}", 1, "no \"parameters\" array")]
    [InlineData("{\"parameters\": [\n{\"name\": \"Jump\", \"type\": \"trigger\"}\n{\"name\": \"Slide\"}]}", 3, "expected ',' or ']'")]
    [InlineData("{\"parameters\": [{\"name\": \"Jump\", \"type\": \"trigger\"}]} x", 1, "text after the end")]
    [InlineData("{\"parameters\": [{\"name\": \"Ju", 1, "not closed")]
    public void A_table_that_cannot_become_typed_names_is_reported_with_its_line(string json, int line, string message)
    {
        var errors = new List<CatalogueError>();
        ControllerParameters.Parse(json, errors);
        var error = Assert.Single(errors);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Escapes_numbers_and_other_members_are_read_past()
    {
        var errors = new List<CatalogueError>();
        // Puts escaped quotes, a unicode escape, nested arrays, an exponent and a null before the
        // parameters array, which a reader that skips values wrongly would not get past. The extra
        // default member must be ignored as well.
        var parameters = ControllerParameters.Parse(
            "{\"name\": \"A \\\"b\\\" \\u00e9\", \"layers\": [{\"states\": [{\"length\": -1.5e2, \"loop\": true, \"x\": null}]}],\n" +
            " \"parameters\": [{\"name\": \"Ready\", \"type\": \"bool\", \"default\": true}]}", errors);
        Assert.Empty(errors.Select(e => e.Message));
        Assert.Equal(("Ready", "AnimatorBool"), (Assert.Single(parameters).Name, parameters[0].Type));
    }

    [Theory]
    [InlineData("/p/Game/Content/Animators/Player.json", "Kestra.Game", "/p/Game/", "Kestra.Game.Content.Animators")]
    [InlineData("/p/Game/Player.json", "Kestra.Game", "/p/Game", "Kestra.Game")]
    [InlineData("/elsewhere/Player.json", "Kestra.Game", "/p/Game/", "Kestra.Game")]
    [InlineData("/p/Game/Animators/Player.json", "", "/p/Game/", "Animators")]
    public void The_class_takes_the_namespace_of_the_files_folder(string path, string root, string projectDir, string expected)
    {
        // The folder relative to the project is appended to the root with dots, so
        // Content/Animators becomes Content.Animators. A file outside the project gets the root
        // alone, an empty root leaves no leading dot, and projectDir may lack its final slash.
        Assert.Equal(expected, AnimatorParameterGenerator.NamespaceOf(path, root, projectDir));
    }

    [Fact]
    public void The_class_declares_each_name_once_and_lists_them_in_order()
    {
        string source = AnimatorParameterGenerator.Source("PlayerParameters", "Player.json", "Kestra.Game",
            [new("Speed", "AnimatorFloat"), new("Shoot", "AnimatorTrigger")]);
        Assert.Contains("namespace Kestra.Game;", source, StringComparison.Ordinal);
        Assert.Contains("public static readonly AnimatorFloat Speed = new(\"Speed\");", source, StringComparison.Ordinal);
        Assert.Contains("public static readonly AnimatorTrigger Shoot = new(\"Shoot\");", source, StringComparison.Ordinal);
        // The list must follow the order given, which here is not alphabetical.
        Assert.Contains("= [Speed, Shoot];", source, StringComparison.Ordinal);
    }
}
