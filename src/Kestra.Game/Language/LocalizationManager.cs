using Kestra.Game.Catalogue;
using Kestra.Game.Generic;
using Kestra.Game.Managers;

namespace Kestra.Game.Language;

/// <summary>
/// Owns the language setting ("Lang": 1 English, 0 Arabic; anything but 0 counts as English) and the loaded
/// language's key-to-text table. Lives for the whole run.
/// </summary>
public sealed class LocalizationManager : Component
{
    public const string EnglishResource = "localizedText_En";
    public const string ArabicResource = "localizedText_Ar";

    static readonly ManagerSlot<LocalizationManager?> _instance = new();
    public static LocalizationManager? instance { get => _instance.Value; private set => _instance.Value = value; }

    public IReadOnlyDictionary<string, string> localizedText = new Dictionary<string, string>(StringComparer.Ordinal);
    public bool isReady;
    public string missingTextString = "Localized text not found";
    // The merged resource texts, written only when read: nothing at start-up does.
    string? _jsonEnglish, _jsonArabic;
    bool _textsTaken;
    public string jsonStringEnglish
    {
        get => _jsonEnglish ?? (_textsTaken ? _jsonEnglish = LocalizationResources.Read(EnglishResource) : "");
        set => _jsonEnglish = value;
    }
    public string jsonStringArabic
    {
        get => _jsonArabic ?? (_textsTaken ? _jsonArabic = LocalizationResources.Read(ArabicResource) : "");
        set => _jsonArabic = value;
    }
    public string? arabicFont = "ArabicFont", englishFont = "EnglishFont";

    /// <summary>Whether the interface speaks English now.</summary>
    public static bool English => Prefs.GetInt(PrefKeys.Lang) != 0;

    /// <summary>The stored language setting as it stands: 1 English, 0 Arabic (any other value reads as English).</summary>
    public static int StoredLanguage
    {
        get => Prefs.GetInt(PrefKeys.Lang);
        set => Prefs.SetInt(PrefKeys.Lang, value);
    }

    /// <summary>The text of a key in the loaded language; the missing text when there is no manager or key.</summary>
    public static string Text(string key) => instance is { } m && m.Exists() ? m.GetLocalizedValue(key) : "Localized text not found";

    /// <summary>The manager for a component to hold, taken once where it is made: its texts then read no global.</summary>
    public static LocalizationManager? Take() => GlobalReads.AtStartUp(static () => instance);

    /// <summary>As <see cref="Text(string)"/>, through a held manager; the current one when the held one is gone.</summary>
    public static string Text(LocalizationManager? held, string key) => held.Exists() ? held.GetLocalizedValue(key) : Text(key);

    /// <summary>The text of a key in the loaded language, or <paramref name="fallback"/> when the table has none.</summary>
    public static string TextOr(string key, string fallback)
        => instance is { } m && m.Exists() && m.localizedText.TryGetValue(key, out var text) ? text : fallback;

    /// <summary>As <see cref="TextOr(string, string)"/> for the key <paramref name="prefix"/> + <paramref name="name"/>, found without making that string.</summary>
    public static string TextOr(string prefix, string name, string fallback)
    {
        if (instance is not { } m || !m.Exists()) return fallback;
        const int MaxKeyOnStack = 128;
        int length = prefix.Length + name.Length;
        if (length <= MaxKeyOnStack && m.localizedText is Dictionary<string, string> table
            && table.TryGetAlternateLookup<ReadOnlySpan<char>>(out var lookup))
        {
            Span<char> key = stackalloc char[length];
            prefix.CopyTo(key);
            name.CopyTo(key[prefix.Length..]);
            return lookup.TryGetValue(key, out var found) ? found : fallback;
        }
        return m.localizedText.TryGetValue(prefix + name, out var text) ? text : fallback;
    }

    /// <summary>The shown name of a catalogue item, kept in the tables under "Item" and its id.</summary>
    public static string ItemName(ShopItemInfo item) => TextOr(ItemKey(item.ItemID), item.DisplayName);

    public static string ItemKey(int itemId) => "Item" + itemId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The text of a key with its blanks ({0}, {1}, ...) filled, in the loaded language's display form. Arabic is
    /// filled as typed and shaped afterwards, so the filled words join and read right to left with the rest.
    /// </summary>
    public static string Format(string key, params object?[] args)
    {
        if (instance is not { } m || !m.Exists() || !m._typedText.TryGetValue(key, out var pattern)) return "Localized text not found";
        string filled;
        try { filled = string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException)
        {
            Log.Error($"The text \"{key}\" has blanks its callers do not fill; it is shown unfilled.");
            filled = pattern;
        }
        return Kestra.Services.ArabicShaper.Shape(filled);
    }

    /// <summary>The loaded language's table as typed, for texts with blanks.</summary>
    IReadOnlyDictionary<string, string> _typedText = new Dictionary<string, string>(StringComparer.Ordinal);

    protected override void OnCreate()
    {
        if (instance.Exists() && instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossScenes = true;
        (_jsonEnglish, _jsonArabic, _textsTaken) = (null, null, true);
        if (Prefs.HasKey(PrefKeys.Lang))
        {
            Load(English);
            return;
        }
        Prefs.SetInt(PrefKeys.Lang, 1);
        Load(english: true);
        Prefs.SetString(PrefKeys.Logo, "en");
    }

    public string GetLocalizedValue(string key) => localizedText.TryGetValue(key, out var text) ? text : missingTextString;

    public bool GetIsReady()
    {
        Log.Info("isReady " + isReady);
        return isReady;
    }

    public void SwitchToEnglish()
    {
        Prefs.SetInt(PrefKeys.Lang, 1);
        Load(english: true);
    }

    public void SwitchToArabic()
    {
        Prefs.SetInt(PrefKeys.Lang, 0);
        Load(english: false);
    }

    // The game's own tables are read once a process and shared by every world's manager.
    void Load(bool english)
    {
        string resource = english ? EnglishResource : ArabicResource;
        _typedText = LocalizationResources.TypedTable(resource);
        Loaded(LocalizationResources.Table(resource));
    }

    /// <summary>Every localised label of the loaded scenes shows its text again, hidden panels' labels too.</summary>
    public void getAllText()
    {
        foreach (var obj in World.Objects)
            if (obj.GetComponent<LocalizationText>() is { } label) label.Switch_Lang();
    }

    public void LoadLocalizedText(string json) => Loaded(LocalizationTable.Parse(json));

    void Loaded(IReadOnlyDictionary<string, string> table)
    {
        localizedText = table;
        Log.Info("Data loaded, dictionary contains: " + localizedText.Count + " entries");
        isReady = true;
    }
}
