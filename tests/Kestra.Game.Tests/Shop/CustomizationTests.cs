/*
 * Drives the customisation screen through a MenuWorld: taps move the slots or pick tiles, and the
 * result is read from the labels, from the profile in memory and from the save file. Ownership
 * comes from UnlockedItems, which the helper sets before the screen opens. Comparing the profile
 * with the file tells a choice that is only shown from one that is saved.
 */
using Kestra.Engine;
using Kestra.Game.Tests.GUI;
using Kestra.Game.Content;
using Kestra.Game.GUI;
using Kestra.Game.Managers;
using Kestra.Game.Profile;
using Kestra.Game.Shop;

namespace Kestra.Game.Tests.Shop;

/// <summary>The customisation slots and grid: what each choice writes, and what the screen leaves alone.</summary>
public sealed class CustomizationTests
{
    /// <summary>
    /// Replaces the unlocked items before the two taps, so the slots and tiles are opened with that
    /// ownership in place. The ids add to the items that are free by default. The caller disposes
    /// the returned world.
    /// </summary>
    static MenuWorld OpenCustomization(params int[] owned)
    {
        var menus = new MenuWorld();
        using (menus.World.Enter()) Grid.SaveStateManager.CurrentSaveState.UnlockedItems = [.. owned];
        menus.Tap("CustomizeButton");
        menus.Tap("CustomizationButton");
        Assert.True(menus.IsShown(GameContent.CustomizationPanelName));
        return menus;
    }

    /// <summary>
    /// The world is entered only for the lookup through Grid and left again on return.
    /// </summary>
    static K_GoogleCloud.SaveState Profile(MenuWorld menus) { using var _ = menus.World.Enter(); return Grid.SaveStateManager.CurrentSaveState; }

    [Fact]
    public void Opening_the_screen_shows_the_worn_items_and_saves_nothing()
    {
        using var menus = new MenuWorld();
        string save = SaveStateFile.PathIn(menus.DataPath);
        // The write time is taken before the screen opens; if it is unchanged afterwards, opening
        // did not rewrite the file.
        var before = File.GetLastWriteTimeUtc(save);
        menus.Tap("CustomizeButton");
        menus.Tap("CustomizationButton");

        Assert.Equal("Red Kit", menus.Get<K_CustomizationEntry>("ShirtSlot").DisplayNameLabel!.Content);
        Assert.Equal(before, File.GetLastWriteTimeUtc(save));
    }

    [Fact]
    public void A_fresh_profiles_none_headgear_shows_and_is_written_back_as_none_and_the_model_wears_the_saved_kit_at_once()
    {
        using var menus = new MenuWorld();
        // The outfit must be set before the tap, since the model is checked as soon as the stats
        // screen is up.
        using (menus.World.Enter()) Grid.SaveStateManager.CurrentSaveState.PlayerOutfit = "Dres1";
        menus.Tap("CustomizeButton");
        // Dressed from the profile before the customisation panel ever opens.
        var model = menus.World.FindObjectOfType<K_StatsPlayer>()!;
        Assert.EndsWith("Dres1", model.TextureManager!.Shirt.Texture!.Name);

        menus.Tap("CustomizationButton");
        Assert.Equal("None", Profile(menus).Prop1);
        var headgear = menus.Get<K_CustomizationEntry>("HeadgearSlot");
        Assert.Equal("None", headgear.DisplayNameLabel!.Content);
        // "None" is a real catalogue entry, item 83, and not an empty slot, so the slot has an
        // entry to show and to go back to.
        Assert.Equal(83, headgear.CurrentEntry?.ItemInfo?.ItemID);

        // With a hat owned, Next wears it and Previous takes it off again, storing "None" as before.
        using (menus.World.Enter()) Grid.SaveStateManager.CurrentSaveState.UnlockedItems = [22];
        menus.Tap("HeadgearNext");
        Assert.Equal("prop_cape", Profile(menus).Prop1);
        menus.Tap("HeadgearPrevious");
        // This reads the file rather than the profile, so taking the hat off must also have been
        // saved.
        Assert.Equal("None", SaveStateFile.Load(menus.DataPath).State.Prop1);
        Assert.Equal(0, menus.World.Log.ErrorCount);
    }

    [Fact]
    public void A_choice_writes_its_own_slots_field_and_is_saved_at_once()
    {
        // Item 23 is the shorts "Sorc1" and item 17 the shirt "Dres1"; both must be owned or the
        // choices below would be refused.
        using var menus = OpenCustomization(owned: [23, 17]);
        menus.Tap("ShortsNext");
        Assert.Equal("Sorc1", Profile(menus).PlayerShorts);
        Assert.Equal("Dres2", Profile(menus).PlayerOutfit);    // the shirt is left as it was

        menus.Tap("ShirtTab");
        // Tiles on hidden pages are left out by the active check. Single throws unless exactly one
        // visible tile has the id.
        var blue = menus.World.FindObjectsOfType<Btn_Item_Profile>().Single(b => b.ID == 17 && b.SceneObject.ActiveInHierarchy);
        using (menus.World.Enter()) blue.FindRange_ID();

        var stored = SaveStateFile.Load(menus.DataPath).State;
        // A shirt choice writes both PlayerOutfit and PlayerOutfit2, while the shorts chosen
        // earlier stay. All three are read back from the file.
        Assert.Equal(("Dres1", "Dres1", "Sorc1"), (stored.PlayerOutfit, stored.PlayerOutfit2, stored.PlayerShorts));
    }

    [Fact]
    public void Next_and_previous_skip_what_is_not_owned_and_stop_when_nothing_else_can_be_chosen()
    {
        using var menus = OpenCustomization();
        // With one shirt owned, a step in either direction finds no other candidate and ends on
        // the shirt already worn.
        menus.Tap("ShirtNext");
        menus.Tap("ShirtPrevious");
        Assert.Equal("Dres2", Profile(menus).PlayerOutfit);   // only the default shirt is owned

        var hair = menus.Get<K_CustomizationEntry>("HairSlot");
        using (menus.World.Enter())
        {
            hair.Next();   // past friz09, not owned, to the owned "no hair"
            Assert.Equal("", Profile(menus).PlayerHaircut);
            hair.Next();   // round to friz02
            Assert.Equal("friz02", Profile(menus).PlayerHaircut);
            hair.Choose(1);   // friz03, not owned
            // Index 99 is out of range, as the whole catalogue has 85 items. Like the unowned
            // option before it, it must be ignored without an exception.
            hair.Choose(99);
        }
        Assert.Equal("friz02", Profile(menus).PlayerHaircut);
    }

    [Fact]
    public void Tiles_lock_what_is_not_owned_and_the_shoes_page_leaves_its_closing_option_out()
    {
        using var menus = OpenCustomization(owned: 62);
        menus.Tap("ShoesTab");
        var tiles = menus.World.FindObjectsOfType<Btn_Item_Profile>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        var slot = menus.Get<K_CustomizationEntry>("ShoesSlot");
        // The slot has one option more than the page has tiles, because the closing option is
        // reachable in the slot only.
        Assert.Equal(slot.Options.Length - 1, tiles.Count);
        // The lock is the tile's fourth child, so the order of a tile's children matters to this
        // check.
        bool Locked(int id) => tiles.Single(t => t.ID == id).SceneObject.Transform.GetChild(3).SceneObject.ActiveSelf;
        // Three cases: 12 was not unlocked here and is free by default, 62 was unlocked by the
        // helper, and 63 is neither, so only its lock shows.
        Assert.False(Locked(12));
        Assert.False(Locked(62));
        Assert.True(Locked(63));
    }
}
