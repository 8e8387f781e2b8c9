namespace Kestra.Game.Shop;

/// <summary>The Arabic shop panel: the same shop, its entries made from the Arabic entry template.</summary>
public sealed class K_NativeShopPanelArabic : K_NativeShopPanel
{
    protected override Func<SceneObject, K_NativeShopItem>? EntryTemplate => ShopItemTemplateArabic;
}
