using System.Reflection;

namespace Kestra.Game.Language;

/// <summary>
/// The two text resources. Each language's texts sit in the files of its folder under Content/Localization
/// (one file per area of the game, read in name order), so adding texts never touches another area's file. The
/// files hold Arabic as typed; the resources give it in display form (shaped, right to left).
/// </summary>
public static class LocalizationResources
{
    const string Root = "Content/Localization/";

    // Shaping leaves text without Arabic as it is; the English table's own Arabic (the language's name) needs it too.
    static readonly Lazy<List<LocalizationItem>> EnglishItems = new(() => Gather("En", Kestra.Services.ArabicShaper.Shape));
    static readonly Lazy<List<LocalizationItem>> ArabicItems = new(() => Gather("Ar", Kestra.Services.ArabicShaper.Shape));
    static readonly Lazy<List<LocalizationItem>> EnglishTypedItems = new(() => Gather("En", null));
    static readonly Lazy<List<LocalizationItem>> ArabicTypedItems = new(() => Gather("Ar", null));

    // The merged texts are written only when asked for; the tables are read from the same entries, not from them.
    static readonly Lazy<string> English = new(() => LocalizationTable.Write(EnglishItems.Value));
    static readonly Lazy<string> Arabic = new(() => LocalizationTable.Write(ArabicItems.Value));
    static readonly Lazy<string> EnglishTyped = new(() => LocalizationTable.Write(EnglishTypedItems.Value));
    static readonly Lazy<string> ArabicTyped = new(() => LocalizationTable.Write(ArabicTypedItems.Value));

    // The tables read from them: content that never changes, read once a process and shared by every world.
    static readonly Lazy<IReadOnlyDictionary<string, string>> EnglishTable = new(() => LocalizationTable.FromItems(EnglishItems.Value));
    static readonly Lazy<IReadOnlyDictionary<string, string>> ArabicTable = new(() => LocalizationTable.FromItems(ArabicItems.Value));
    static readonly Lazy<IReadOnlyDictionary<string, string>> EnglishTypedTable = new(() => LocalizationTable.FromItems(EnglishTypedItems.Value));
    static readonly Lazy<IReadOnlyDictionary<string, string>> ArabicTypedTable = new(() => LocalizationTable.FromItems(ArabicTypedItems.Value));

    /// <summary>A resource's text: a JSON object with the list "items" of {"key", "value"}.</summary>
    public static string Read(string resource) => resource switch
    {
        LocalizationManager.EnglishResource => English.Value,
        LocalizationManager.ArabicResource => Arabic.Value,
        _ => throw new ArgumentException($"There is no text resource '{resource}'.", nameof(resource)),
    };

    /// <summary>A resource's text as typed, before shaping: what texts with blanks to fill are formatted from.</summary>
    public static string ReadTyped(string resource) => resource switch
    {
        LocalizationManager.EnglishResource => EnglishTyped.Value,
        LocalizationManager.ArabicResource => ArabicTyped.Value,
        _ => throw new ArgumentException($"There is no text resource '{resource}'.", nameof(resource)),
    };

    /// <summary>A resource's key-to-text table in display form, shared and never written.</summary>
    public static IReadOnlyDictionary<string, string> Table(string resource) => resource switch
    {
        LocalizationManager.EnglishResource => EnglishTable.Value,
        LocalizationManager.ArabicResource => ArabicTable.Value,
        _ => throw new ArgumentException($"There is no text resource '{resource}'.", nameof(resource)),
    };

    /// <summary>A resource's key-to-text table as typed (see <see cref="ReadTyped"/>), shared and never written.</summary>
    public static IReadOnlyDictionary<string, string> TypedTable(string resource) => resource switch
    {
        LocalizationManager.EnglishResource => EnglishTypedTable.Value,
        LocalizationManager.ArabicResource => ArabicTypedTable.Value,
        _ => throw new ArgumentException($"There is no text resource '{resource}'.", nameof(resource)),
    };

    /// <summary>The files of one language's folder, by name.</summary>
    public static IEnumerable<(string Name, string Json)> Files(string language)
    {
        var assembly = typeof(LocalizationResources).Assembly;
        string prefix = Root + language + "/";
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
            yield return (name, ReadResource(assembly, name));
    }

    static List<LocalizationItem> Gather(string language, Func<string, string>? transform) => LocalizationTable.Gather(Files(language), transform);

    static string ReadResource(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
