namespace Kestra.Game.Shop;

/// <summary>The customisation screen's slots, in the fixed order the grid's tiles address them: shoes, headgear, hair, shirts.</summary>
public sealed class ScrollShop : Component
{
    public K_CustomizationEntry?[] CustomizationEntries = [];
}
