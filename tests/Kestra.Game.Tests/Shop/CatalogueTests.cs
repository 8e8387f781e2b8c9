/*
 * Checks the shipped item catalogue against what depends on it: the id range, the two localization
 * tables, the choice in each category and the loadable resources. The tests share one list read
 * through CharacterRoster.Load and only query it. Failures in the loops name the item or category,
 * so a bad catalogue entry can be found from the message.
 */
using Kestra.Engine;
using Kestra.Game.Campaign;
using Kestra.Game.Catalogue;
using Kestra.Game.Content;
using Kestra.Game.Language;
using Kestra.Game.Shop;

namespace Kestra.Game.Tests.Shop;

/// <summary>The item catalogue as shipped: every id the game names, enough to choose from, and every resource there.</summary>
public sealed class CatalogueTests
{
    static readonly IReadOnlyList<ShopItemInfo> Items = CharacterRoster.Load().Items;

    [Fact]
    public void Every_named_id_is_an_item_with_names_in_both_languages()
    {
        // The ids must be exactly 0 to 83 and 100, which makes 85 items. Sorting without removing
        // duplicates means that a gap, a repeated id and an unexpected id each break the equality.
        Assert.Equal([.. Enumerable.Range(0, 84), 100], Items.Select(i => i.ItemID).Order());
        Assert.All(Items, i => Assert.False(string.IsNullOrWhiteSpace(i.DisplayName) || string.IsNullOrWhiteSpace(i.DisplayName_Arabic), $"item {i.ItemID}"));
        using var world = new World();
        using var _ = world.Enter();
        var table = ItemNames.FellData();
        Assert.All(Items, i => Assert.True(table.ContainsKey(i.ItemID), $"item {i.ItemID}"));
    }

    [Fact]
    public void No_two_items_share_a_name_and_every_item_is_named_in_both_tables()
    {
        Assert.Empty(Items.GroupBy(i => i.DisplayName).Where(g => g.Count() > 1).Select(g => g.Key));
        var english = LocalizationTable.Parse(LocalizationResources.Read(LocalizationManager.EnglishResource));
        var arabic = LocalizationTable.Parse(LocalizationResources.Read(LocalizationManager.ArabicResource));
        foreach (var item in Items)
        {
            string key = LocalizationManager.ItemKey(item.ItemID);
            // A key missing from the table yields null, which differs from the item's name, so an
            // absent translation fails just as a different one does.
            Assert.Equal(item.DisplayName, english.GetValueOrDefault(key));
            Assert.Equal(item.DisplayName_Arabic, arabic.GetValueOrDefault(key));
        }
    }

    [Fact]
    public void Each_category_offers_a_choice_and_the_dressed_parts_have_a_free_item()
    {
        // The categories come from the enum itself, so a new member must have at least three items
        // before this passes.
        foreach (var category in Enum.GetValues<ItemCategory>())
        {
            var items = Items.Where(i => i.Category == category).ToList();
            Assert.True(items.Count >= 3, $"{category}: {items.Count} items");
            // Ball effects and props are exempt from needing a free item; the other categories
            // must have one to wear without a purchase.
            if (category is not (ItemCategory.BallEffect or ItemCategory.Prop))
                Assert.Contains(items, i => i.UnlockedByDefault);
        }
        // Each of these resource names must belong to an item that is itself unlocked by default.
        // Another free item in the same category does not make up for it.
        foreach (var name in new[] { "Dres2", "telo0", "Sorc", "Stucne", "Kopacke", "friz08", "soccerdecal" })
            Assert.Contains(Items, i => i.ResourceName == name && i.UnlockedByDefault);
    }

    [Fact]
    public void Every_resource_a_worn_item_names_can_be_loaded()
    {
        using var world = GameContent.CreateWorld(new WorldOptions());
        // Items with an empty resource name have nothing to load, so they are skipped.
        foreach (var item in Items.Where(i => i.ResourceName.Length > 0))
        {
            // The category decides where the resource is sought: textures in the folder of the
            // body part, decals through their own path, haircuts as meshes and props as templates
            // of the world built above.
            bool found = item.Category switch
            {
                ItemCategory.Outfit => PlayerResources.FindTexture($"Textures/{PlayerResources.ShirtFolder}/{item.ResourceName}") is not null,
                ItemCategory.Skin => PlayerResources.FindTexture($"Textures/{PlayerResources.BodyFolder}/{item.ResourceName}") is not null,
                ItemCategory.Shorts => PlayerResources.FindTexture($"Textures/{PlayerResources.ShortsFolder}/{item.ResourceName}") is not null,
                ItemCategory.Socks => PlayerResources.FindTexture($"Textures/{PlayerResources.SocksFolder}/{item.ResourceName}") is not null,
                ItemCategory.Shoes => PlayerResources.FindTexture($"Textures/{PlayerResources.ShoesFolder}/{item.ResourceName}") is not null,
                ItemCategory.Decal => PlayerResources.FindTexture(PlayerResources.DecalPath(item.ResourceName)) is not null,
                ItemCategory.Haircut => PlayerResources.FindMesh(item.ResourceName) is not null,
                ItemCategory.Prop => world.Templates.Find(item.ResourceName) is not null,
                _ => true,   // ball effects are particles of the ball, by name
            };
            Assert.True(found, $"item {item.ItemID} ('{item.DisplayName}'): no {item.Category} resource '{item.ResourceName}'");
        }
    }
}
