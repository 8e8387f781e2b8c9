using Kestra.Game.Campaign;
using Kestra.Game.Catalogue;

namespace Kestra.Game.Shop;

/// <summary>The Arabic names of the catalogue's items by id, as display text.</summary>
public static class ItemNames
{
    /// <summary>The table a slot builds when it first runs: every item of the catalogue that has an Arabic name.</summary>
    public static Dictionary<int, string> FellData()
    {
        var map = new Dictionary<int, string>();
        foreach (var item in CharacterRoster.Current?.Items ?? [])
            if (item.DisplayName_Arabic.Length > 0) map.TryAdd(item.ItemID, item.DisplayName_Arabic);
        return map;
    }

    /// <summary>The Arabic name of an item, or its English one when the table has none.</summary>
    public static string Arabic(Dictionary<int, string> map, ShopItemInfo item) =>
        map.TryGetValue(item.ItemID, out var name) ? name : item.DisplayName;
}
