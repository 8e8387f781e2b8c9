namespace Kestra.Game.Catalogue;

/// <summary>One cosmetic item of the catalogue.</summary>
public sealed class ShopItemInfo
{
    public int ItemID;
    public string DisplayName = "";
    public string DisplayName_Arabic = "";
    /// <summary>The texture, hair mesh or prop template of the item; empty for no item.</summary>
    public string ResourceName = "";
    public string Description = "";
    public ItemCategory Category;
    /// <summary>The icon texture's name.</summary>
    public string Icon = "";
    public int Price;
    public Vector3 HairOffset;
    public bool UnlockedByDefault;
    public float DropChance;

    public override string ToString() => DisplayName;
}
