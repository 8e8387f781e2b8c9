namespace Kestra.Game.Shop;

/// <summary>One category of the customisation grid: its name and its options, for the lock marks.</summary>
public sealed class CategoryTemplate_Item
{
    public string name = "";
    public CustomizationOption[] Options = [];
}
