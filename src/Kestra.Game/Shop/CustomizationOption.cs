using Kestra.Game.Catalogue;

namespace Kestra.Game.Shop;

/// <summary>One item a customisation slot offers.</summary>
public sealed class CustomizationOption
{
    public ShopItemInfo? ItemInfo;
    /// <summary>The item may not be the current item of a linked slot.</summary>
    public bool UniqueAmongLinked;
}
