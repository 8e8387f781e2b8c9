using Kestra.Game.Catalogue;

namespace Kestra.Game.Shop;

/// <summary>One page of the coin shop: its title and the items it sells.</summary>
public sealed class ShopCategory
{
    public string CategoryName = "";
    public ShopItemInfo?[] Items = [];
}
