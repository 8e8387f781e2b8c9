using System.Globalization;
using Kestra.Game.Language;

namespace Kestra.Game.Shop;

/// <summary>A tile of the customisation grid: a tap chooses its item in the slot its id belongs to.</summary>
public sealed class Btn_Item_Profile : Component
{
    static readonly int[] Hair = [5, 2, 6, 8, 4, 7, 9, 3];
    static readonly int[] Shirts = [43, 44, 66, 19, 18, 0, 45, 17];
    static readonly int[] Shoes = [62, 63, 64, 65, 12];

    public int ID;
    public Text? txt_buy;
    public Text? IdText;
    /// <summary>The slot of the page the tile sits on; when set, a tap goes there whatever its id.</summary>
    public K_CustomizationEntry? Slot;

    ScrollShop? _shop;

    protected override void OnStart()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += FindRange_ID;
        _shop = World.FindObjectOfType<ScrollShop>();
        if (IdText.Exists() && int.TryParse(IdText!.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) ID = id;
        if (txt_buy.Exists()) txt_buy!.Content = LocalizationManager.Text("Unpurchased");
    }

    /// <summary>The slot position of an item id: 2 hair, 3 shirts, 0 shoes, 1 headgear for the rest.</summary>
    public static int SlotOf(int id) =>
        Array.IndexOf(Hair, id) >= 0 ? 2 : Array.IndexOf(Shirts, id) >= 0 ? 3 : Array.IndexOf(Shoes, id) >= 0 ? 0 : 1;

    public void FindRange_ID()
    {
        if (!int.TryParse(SceneObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int position))
        {
            Log.Error($"The tile '{SceneObject.Name}' is not named by its position.");
            return;
        }
        // The page's own slot: the id ranges miss the items added to a category after them.
        if (Slot.Exists())
        {
            Slot!.Choose(position);
            return;
        }
        var entries = _shop?.CustomizationEntries ?? [];
        int slot = SlotOf(ID);
        if (slot >= entries.Length || !entries[slot].Exists())
        {
            Log.Error($"The customisation grid has no slot {slot} for item {ID}.");
            return;
        }
        entries[slot]!.Choose(position);
    }
}
