using Kestra.Game.Catalogue;
using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.Shop;

/// <summary>
/// One customisation slot: a part of the player that can be dressed from the owned items. It reads and writes the
/// profile's text field it names, and saves a choice at once.
/// </summary>
public sealed class K_CustomizationEntry : Component
{
    public string SaveStateVariableName = "";
    public CustomizationOption[] Options = [];
    public K_CustomizationEntry?[] LinkedEntries = [];
    public CustomizationOption? CurrentEntry;
    public Text? DisplayNameLabel, DisplayNameLabelArabic;
    public int Arabic = 1;
    public SceneObject? parent;

    /// <summary>What a prop field holds for no prop: a fresh profile and every earlier save store it so.</summary>
    public const string NoProp = "None";

    int _index;
    Dictionary<int, string> map = [];
    bool _ready;

    public int Index => _index;

    protected override void OnStart() => Ready();

    /// <summary>Reads the table, the language and the slot's saved item; the grid screen may need it before the slot's first frame.</summary>
    public void Ready()
    {
        if (_ready) return;
        _ready = true;
        map = ItemNames.FellData();
        Arabic = LocalizationManager.English ? 1 : 0;
        SetDefault();
    }

    /// <summary>Shows the option whose item the profile names. Opening the screen changes and saves nothing.</summary>
    void SetDefault()
    {
        if (!Grid.SaveStateManager.CurrentSaveState.TryGetText(SaveStateVariableName, out string? value))
        {
            Log.Error($"The customisation slot '{SceneObject.Name}' names no text field of the profile: '{SaveStateVariableName}'.");
            return;
        }
        value = Worn(SaveStateVariableName, value);
        for (int i = 0; i < Options.Length; i++)
        {
            if (Options[i].ItemInfo is not { } item || item.ResourceName != value) continue;
            _index = i;
            ShowName(item);
            CurrentEntry = Options[i];
        }
    }

    static bool IsPropField(string field) => field is "Prop1" or "Prop2" or "Prop3" or "Prop4";

    /// <summary>The resource a stored look value names: a prop field's "None" is the item without a resource.</summary>
    public static string Worn(string field, string? stored) => stored is null || (stored == NoProp && IsPropField(field)) ? "" : stored;

    /// <summary>What a look field stores for an item: a prop field keeps "None" for no prop, as it always has.</summary>
    public static string Stored(string field, ShopItemInfo item) => item.ResourceName.Length == 0 && IsPropField(field) ? NoProp : item.ResourceName;

    public bool IsChoosable(CustomizationOption option)
    {
        if (option.ItemInfo is not { } item) return false;
        if (!item.UnlockedByDefault && !Grid.SaveStateManager.IsUnlocked(item.ItemID)) return false;
        if (!option.UniqueAmongLinked) return true;
        foreach (var linked in LinkedEntries)
            if (linked.Exists() && linked!.CurrentEntry?.ItemInfo?.ItemID == item.ItemID) return false;
        return true;
    }

    public void Next()
    {
        Grid.GameManager.PlayClickSound();
        if (Options.Length == 1) return;
        Step(+1);
    }

    public void Previous()
    {
        Grid.GameManager.PlayClickSound();
        Step(-1);
    }

    // Visits every other option once at most, so a slot with nothing to choose cannot loop.
    void Step(int by)
    {
        if (Options.Length == 0) return;
        for (int tried = 1; tried < Options.Length + 1; tried++)
        {
            int at = ((_index + by * tried) % Options.Length + Options.Length) % Options.Length;
            if (at == _index && tried > 1) break;
            if (!IsChoosable(Options[at])) continue;
            _index = at;
            UpdateEntry(Options[at]);
            break;
        }
    }

    public void Choose(int index)
    {
        if (index < 0 || index >= Options.Length || !IsChoosable(Options[index])) return;
        _index = index;
        UpdateEntry(Options[index]);
    }

    void UpdateEntry(CustomizationOption option)
    {
        var item = option.ItemInfo!;
        ShowName(item);
        var cloud = Grid.SaveStateManager;
        var profile = cloud.CurrentSaveState;
        profile.TrySetText(SaveStateVariableName, Stored(SaveStateVariableName, item));
        // The shirt is kept twice: the stored one an online match sends, and the one an offline match dresses.
        if (SaveStateVariableName is nameof(profile.PlayerOutfit) or nameof(profile.PlayerOutfit2))
        {
            profile.PlayerOutfit = item.ResourceName;
            profile.PlayerOutfit2 = item.ResourceName;
        }
        cloud.Save();
        Grid.GameManager.CurrentInstance.EventManager.Send(ShopEvents.CustomizationOptionChanged, new CustomizationChoice(item, SaveStateVariableName));
        CurrentEntry = option;
    }

    void ShowName(ShopItemInfo item)
    {
        if (Arabic != 0)
        {
            DisplayNameLabel?.SceneObject.SetActive(true);
            if (DisplayNameLabel.Exists()) DisplayNameLabel!.Content = LocalizationManager.ItemName(item);
            DisplayNameLabelArabic?.SceneObject.SetActive(false);
        }
        else
        {
            DisplayNameLabelArabic?.SceneObject.SetActive(true);
            if (DisplayNameLabelArabic.Exists()) DisplayNameLabelArabic!.Content = LocalizationManager.ItemName(item);
            DisplayNameLabel?.SceneObject.SetActive(false);
        }
    }
}
