/*
 * Checks that the flow events' records and the loosely typed EventData bag convert into each other
 * without loss. Each record writes itself with ToEventData and is read back by a static From, and
 * the tests cover both directions, alone and together. From must never fail on a bag that lacks a
 * value or holds an object of the wrong type; it gives a fixed default instead. The slot and key
 * test reads the bags directly, because a round trip alone would still pass if both directions
 * moved to a new key together.
 */
using Kestra.Engine;
using Kestra.Game.Catalogue;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Shop;
using Kestra.Game.Training;

namespace Kestra.Game.Tests.Generic;

/// <summary>The flow events' records against the bags the network bridge and older listeners still read.</summary>
public class FlowPayloadTests
{
    /// <summary>
    /// Kept as one instance so that Assert.Same can show the bag hands back this very object and
    /// not a copy.
    /// </summary>
    static readonly ShopItemInfo Decal = new() { ItemID = 7, Category = ItemCategory.Decal, ResourceName = "stardecal" };
    static readonly PointerEventData Touch = new();

    [Fact]
    public void An_empty_bag_reads_as_each_records_documented_absence()
    {
        // A bag built without arguments has no slot or key set, so what comes back are the
        // defaults that From itself supplies.
        var empty = new EventData();
        Assert.Equal(new PitchLoadProgress(0), PitchLoadProgress.From(empty));
        Assert.Equal(new DecalPopped(-1, null), DecalPopped.From(empty));
        Assert.Equal(new PurchaseOffer(-1, 0, "", null), PurchaseOffer.From(empty));
        Assert.Equal(new ItemPurchased(-1), ItemPurchased.From(empty));
        Assert.Equal(new CustomizationChoice(null, "Prop1"), CustomizationChoice.From(empty));
        Assert.Equal(new DrillTap(null), DrillTap.From(empty));
        Assert.Equal(new DrillFlick(null, Vector3.Zero, Vector3.Zero, 0), DrillFlick.From(empty));
        Assert.Equal(new DrillResult(0), DrillResult.From(empty));
        // No drill answers a start that names none.
        Assert.DoesNotContain(DrillStart.From(empty).Drill, Enum.GetValues<ETrainingType>());
    }

    [Fact]
    public void Each_record_reads_back_from_the_bag_it_builds()
    {
        var picture = new Sprite("stardecal", 64, 64);
        AssertRoundTrip(new PitchLoadProgress(0.25f));
        // Index 0 is a real value and must not be confused with -1, which stands for a missing
        // index.
        AssertRoundTrip(new DecalPopped(0, picture));
        AssertRoundTrip(new PurchaseOffer(12, 250, "Red boots", "boots_icon"));
        AssertRoundTrip(new ItemPurchased(12));
        AssertRoundTrip(new CustomizationChoice(Decal, "DecalName"));
        AssertRoundTrip(new DrillStart(ETrainingType.Stamina));
        AssertRoundTrip(new DrillTap(Touch));
        AssertRoundTrip(new DrillFlick(Touch, new Vector3(10, 20, 0), new Vector3(10, 220, 0), 0.3f));
        AssertRoundTrip(new DrillResult(2));
    }

    [Fact]
    public void The_bags_keep_the_slots_and_keys_their_senders_always_built()
    {
        var offer = new PurchaseOffer(12, 250, "Red boots", "boots_icon").ToEventData();
        // Size counts the keyed values and not the unnamed slots: this offer fills four slots and
        // still reports 0, while the choice below reports 1 and the flick 3.
        Assert.Equal((12, 250d, "Red boots", (object?)"boots_icon", 0), (offer.GetInt(-1), offer.GetDouble(0), offer.GetString(""), offer.GetGeneric(), offer.Size()));

        var choice = new CustomizationChoice(Decal, "DecalName").ToEventData();
        Assert.Same(Decal, choice.GetGeneric());
        Assert.Equal(("DecalName", 1), (choice.GetString("SaveStateVariableName", ""), choice.Size()));

        var flick = new DrillFlick(Touch, new Vector3(1, 2, 0), new Vector3(3, 4, 0), 0.3f).ToEventData();
        Assert.Same(Touch, flick.GetGeneric());
        Assert.Equal((new Vector3(1, 2, 0), new Vector3(3, 4, 0), 0.3f, 3),
            (flick.GetVector3("StartPosition", default), flick.GetVector3("EndPosition", default), flick.GetFloat("Delta", 0), flick.Size()));

        // The fallback of -1 differs from the expected 2, so the assertion also proves that the
        // slot was filled.
        Assert.Equal(2, new DrillStart(ETrainingType.Precision).ToEventData().GetInt(-1));
        Assert.Equal(0.5f, new PitchLoadProgress(0.5f).ToEventData().GetFloat(-1));
    }

    [Fact]
    public void An_object_of_another_kind_reads_as_absent()
    {
        var texture = new EventData(1);
        // The number in the bag survives while the picture is dropped: a Texture is not a Sprite,
        // so the result is index 1 with null.
        texture.SetGeneric(new Texture("stardecal"));
        Assert.Equal(new DecalPopped(1, null), DecalPopped.From(texture));

        var offer = new EventData(3);
        offer.SetGeneric(42);
        Assert.Equal(new PurchaseOffer(3, 0, "", null), PurchaseOffer.From(offer));

        // The cast picks the overload taking an object, so the text lands in the generic slot.
        var choice = new EventData((object)"not an item");
        Assert.Null(CustomizationChoice.From(choice).Item);
    }

    /// <summary>
    /// The interface constraint lets From be called on T itself, so one helper serves all the
    /// records; equality compares their field values.
    /// </summary>
    static void AssertRoundTrip<T>(T record) where T : struct, IGameEventPayload<T>
        => Assert.Equal(record, T.From(record.ToEventData()));
}
