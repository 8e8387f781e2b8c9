namespace Kestra.Game;

/// <summary>
/// Owns the language setting ("Lang": 1 English, 0 Arabic; anything but 0 counts as English) and the loaded
/// language's key-to-text table. Lives for the whole run.
/// </summary>
public sealed class LocalizationManager : Component
{
    public const string EnglishResource = "localizedText_En";
    public const string ArabicResource = "localizedText_Ar";

    static readonly WorldLocal<LocalizationManager?> _instance = new();
    public static LocalizationManager? instance { get => _instance.Value; private set => _instance.Value = value; }

    public Dictionary<string, string> localizedText = new(StringComparer.Ordinal);
    public bool isReady;
    public string missingTextString = "Localized text not found";
    public string jsonStringEnglish = "", jsonStringArabic = "";
    public string? arabicFont = "ArabicFont", englishFont = "EnglishFont";

    /// <summary>Whether the interface speaks English now.</summary>
    public static bool English => Prefs.GetInt(PrefKeys.Lang) != 0;

    /// <summary>The text of a key in the loaded language; the missing text when there is no manager or key.</summary>
    public static string Text(string key) => instance is { } m && m.Exists() ? m.GetLocalizedValue(key) : "Localized text not found";

    protected override void OnCreate()
    {
        if (instance.Exists() && instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossScenes = true;
        jsonStringEnglish = LocalizationResources.Read(EnglishResource);
        jsonStringArabic = LocalizationResources.Read(ArabicResource);
        if (Prefs.HasKey(PrefKeys.Lang))
        {
            LoadLocalizedText(English ? jsonStringEnglish : jsonStringArabic);
            return;
        }
        Prefs.SetInt(PrefKeys.Lang, 1);
        LoadLocalizedText(jsonStringEnglish);
        Prefs.SetString(PrefKeys.Logo, "en");
    }

    public string GetLocalizedValue(string key) => localizedText.TryGetValue(key, out var text) ? text : missingTextString;

    public bool GetIsReady()
    {
        Log.Info("isReady " + isReady);
        return isReady;
    }

    public void SwtichToEnglish()
    {
        Prefs.SetInt(PrefKeys.Lang, 1);
        LoadLocalizedText(jsonStringEnglish);
    }

    public void SwtichToArabic()
    {
        Prefs.SetInt(PrefKeys.Lang, 0);
        LoadLocalizedText(jsonStringArabic);
    }

    /// <summary>Every localised label of the loaded scenes shows its text again, hidden panels' labels too.</summary>
    public void getAllText()
    {
        foreach (var obj in World.Objects)
            if (obj.GetComponent<LocalizationText>() is { } label) label.Switch_Lang();
    }

    public void LoadLocalizedText(string json)
    {
        localizedText = LocalizationTable.Parse(json);
        Log.Info("Data loaded, dictionary contains: " + localizedText.Count + " entries");
        isReady = true;
    }
}
