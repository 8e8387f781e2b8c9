/*
 * Builds the customisation panel with its item grid and hair-colour picker, and computes the
 * picker's two textures in code. BuildCustomizationPanel makes the slot rows first, from
 * CustomizationSlots and the current roster's items. The grid's tabs then take their entries from
 * the first four rows, and the grid's data takes its names and options from the tabs, so the order
 * of CustomizationSlots ties all three together. BuildHairColorPicker hangs the picker on the same
 * panel and reads the textures that HueWheel and BrightnessRamp paint pixel by pixel.
 */
using System.Globalization;
using Kestra.Game.Campaign;
using Kestra.Game.Catalogue;
using Kestra.Game.Shop;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string CustomizationPanelName = "CustomizationPanel";

    /// <summary>
    /// The slots in the order the grid's tiles address them (shoes, headgear, hair, shirts), then the rest; each
    /// names the profile field it dresses and the catalogue category it offers.
    /// </summary>
    static readonly (string Name, string Field, ItemCategory Category)[] CustomizationSlots =
    [
        ("Shoes", "PlayerShoes", ItemCategory.Shoes),
        ("Headgear", "Prop1", ItemCategory.Prop),
        ("Hair", "PlayerHaircut", ItemCategory.Haircut),
        ("Shirt", "PlayerOutfit", ItemCategory.Outfit),
        ("Shorts", "PlayerShorts", ItemCategory.Shorts),
        ("Socks", "PlayerSocks", ItemCategory.Socks),
        ("Skin", "PlayerSkin", ItemCategory.Skin),
        ("Decal", "DecalName", ItemCategory.Decal),
    ];

    /// <summary>The customisation panel of the status scene: a row per slot, and the grid of the first four slots' items.</summary>
    static void BuildCustomizationPanel(SceneObject canvas, SceneObject screen)
    {
        var open = MenuWidgets.Button(screen, "CustomizationButton", "Customize", new Vector2(0.88f, 0.1f), new Vector2(320, 100), key: "Customize");
        var panel = MenuWidgets.Panel(canvas, CustomizationPanelName, shown: false);
        MenuWidgets.Localize(MenuWidgets.Label(panel, "Title", "Customize", new Vector2(0.5f, 0.93f), new Vector2(800, 110), 60), "Customize");
        MenuWidgets.Opens(open, panel, screen);

        // Without a current roster the item list is empty: the panel is still built, but each slot
        // has no options.
        var items = CharacterRoster.Current?.Items ?? [];
        var slots = new K_CustomizationEntry[CustomizationSlots.Length];
        for (int i = 0; i < CustomizationSlots.Length; i++)
        {
            var (name, field, category) = CustomizationSlots[i];
            // The row anchors step down by 0.09: the first row sits at 0.8 and the eighth (i = 7)
            // at 0.17, just above the hair-colour button at 0.06.
            float y = 0.8f - 0.09f * i;
            var row = MenuWidgets.Child(panel, name + "Slot", new Vector2(0.22f, y), new Vector2(640, 90));
            var slot = slots[i] = row.AddComponent<K_CustomizationEntry>();
            slot.SaveStateVariableName = field;
            // Options keep the order of the roster's items, so that order is also what Previous,
            // Next and the grid are given.
            var options = items.Where(item => item.Category == category).Select(item => new CustomizationOption { ItemInfo = item }).ToList();
            // The shoes' page leaves out its slot's last option: the first shoe again closes the list.
            if (category == ItemCategory.Shoes && options.Count > 0) options.Add(new CustomizationOption { ItemInfo = options[0].ItemInfo });
            // Shoes A, B and C end up here as A, B, C, A; the closing entry is a new option object
            // around the same first item. With no shoes nothing is appended.
            slot.Options = [.. options];
            MenuWidgets.Localize(MenuWidgets.Label(row, "Caption", name, new Vector2(0.12f, 0.5f), new Vector2(150, 80), 30), name);
            slot.DisplayNameLabel = MenuWidgets.Label(row, "Name", "", new Vector2(0.58f, 0.5f), new Vector2(300, 80), 32);
            slot.DisplayNameLabelArabic = MenuWidgets.Label(row, "NameArabic", "", new Vector2(0.58f, 0.5f), new Vector2(300, 80), 32);
            // Both name labels have the same place and size, so only one may be active at a time;
            // the Arabic one starts off.
            slot.DisplayNameLabelArabic.SceneObject.SetActive(false);
            MenuWidgets.Button(row, name + "Previous", "<", new Vector2(0.3f, 0.5f), new Vector2(80, 80)).Clicked += slot.Previous;
            MenuWidgets.Button(row, name + "Next", ">", new Vector2(0.9f, 0.5f), new Vector2(80, 80)).Clicked += slot.Next;
        }
        // The shop gets all eight entries, while the grid below shows only the first four slots.
        panel.AddComponent<ScrollShop>().CustomizationEntries = [.. slots];

        var gridObject = MenuWidgets.Child(panel, "CustomizationGrid", new Vector2(0.7f, 0.45f), new Vector2(1000, 760));
        var grid = gridObject.AddComponent<NewCustomSkin>();
        var pages = MenuWidgets.Child(gridObject, "Pages", new Vector2(0.5f, 0.45f), new Vector2(1000, 660));
        grid.parent = pages;
        grid.ViewPort = pages.AddComponent<ScrollRect>();
        // The index j points into CustomizationSlots, so the grid's categories must keep the order
        // of the first slots, or pages get the wrong names.
        grid.CategoryTemplate = (holder, j) => MenuWidgets.Child(holder, CustomizationSlots[j].Name + "Page", new Vector2(0.5f, 0.5f), new Vector2(1000, 660));
        grid.item_template = CustomizationTile;
        // Four tabs take the first four slots. The anchors below are spaced for that number
        // (0.125, 0.375, 0.625, 0.875), so a fifth tab would land outside the grid unless the step
        // changes too.
        var tabs = new Button_Custom[4];
        for (int j = 0; j < tabs.Length; j++)
        {
            string name = CustomizationSlots[j].Name;
            var button = MenuWidgets.Button(gridObject, name + "Tab", name, new Vector2(0.125f + 0.25f * j, 0.96f), new Vector2(230, 80), key: name);
            var tab = tabs[j] = button.SceneObject.AddComponent<Button_Custom>();
            // The same j picks the slot, the entry and the tab's place, and Data below is built in
            // tab order, so Index also matches the category's position there.
            tab.Index = j;
            tab.Entry = slots[j];
            tab.Grid_ = grid;
            tab.Caption = MenuWidgets.CaptionOf(button);
            tab.Highlight = MenuWidgets.Child(button.SceneObject, "Highlight", new Vector2(0.5f, 0.5f), new Vector2(230, 80));
            tab.Highlight.AddComponent<Image>().Sprite = "TabHighlight";
            // The highlight is as large as the tab and lies on it, so it is kept out of pointer
            // hits to leave them to the button.
            tab.Highlight.GetComponent<Image>()!.RaycastTarget = false;
        }
        grid.btn_Up = tabs;
        BuildHairColorPicker(panel);
        // Data is set last, once the viewport, templates and tabs are in place. Each category is
        // named by the profile field, such as PlayerShoes, not by the tab's caption.
        grid.Data = [.. tabs.Select(t => new CategoryTemplate_Item { name = t.Entry!.SaveStateVariableName, Options = t.Entry.Options })];
    }

    /// <summary>A tile: 0 selection frame, 1 icon, 2 name, 3 lock mark, 4 item id; four to a row.</summary>
    static SceneObject CustomizationTile(SceneObject page, int position)
    {
        // The remainder gives the column and the whole-number division the row: position 5 is
        // column 1, row 1, so the anchor is (0.375, 0.7). Five rows fit, down to 0.1; position 20
        // would already be at -0.1.
        var anchor = new Vector2(0.125f + 0.25f * (position % 4), 0.9f - 0.2f * (position / 4));
        var tile = MenuWidgets.Child(page, "Tile", anchor, new Vector2(230, 120));
        tile.AddComponent<Image>().Sprite = "TileBackground";
        tile.AddComponent<Button>();
        // The order of creation from here on gives the children the numbers listed above, so a new
        // child belongs after the id label.
        MenuWidgets.Child(tile, "Frame", new Vector2(0.5f, 0.5f), new Vector2(230, 120)).AddComponent<Image>().RaycastTarget = false;
        MenuWidgets.Child(tile, "Icon", new Vector2(0.5f, 0.6f), new Vector2(80, 80)).AddComponent<Image>().RaycastTarget = false;
        MenuWidgets.Label(tile, "Name", "", new Vector2(0.5f, 0.15f), new Vector2(220, 40), 24);
        var lockMark = MenuWidgets.Child(tile, "Lock", new Vector2(0.85f, 0.8f), new Vector2(40, 40));
        var lockImage = lockMark.AddComponent<Image>();
        lockImage.Sprite = "Lock";
        lockImage.RaycastTarget = false;
        var id = MenuWidgets.Label(tile, "Id", "", new Vector2(0.1f, 0.85f), new Vector2(60, 30), 18);
        var button = tile.AddComponent<Btn_Item_Profile>();
        button.IdText = id;
        // Text that is not a whole number gives -1. The invariant culture keeps the parse
        // independent of the device's language, which the game switches between.
        button.ID = int.TryParse(id.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : -1;
        return tile;
    }

    /// <summary>The hair-colour picker: the wheel with its marker, the brightness slider, and the save button.</summary>
    static void BuildHairColorPicker(SceneObject panel)
    {
        var open = MenuWidgets.Button(panel, "HairColorButton", "Hair Colour", new Vector2(0.22f, 0.06f), new Vector2(360, 90), key: "HairColour");
        var picker = MenuWidgets.Panel(panel, "HairColorPicker", shown: false);
        picker.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var wheelObject = MenuWidgets.Child(picker, "ColorWheel", new Vector2(0.45f, 0.55f), new Vector2(500, 500));
        wheelObject.AddComponent<Image>().Sprite = "ColorWheel";
        var wheel = wheelObject.AddComponent<K_ColorWheel>();
        wheel.ColorWheelTexture = ColorPickerTextures.Wheel;
        wheel.BrightnessBarTexture = ColorPickerTextures.BrightnessBar;
        wheel.Picker = picker;
        var marker = MenuWidgets.Child(wheelObject, "Indicator", new Vector2(0.5f, 0.5f), new Vector2(30, 30));
        // The marker sits on the wheel, so it must not take the pointer away from it.
        marker.AddComponent<Image>().RaycastTarget = false;
        wheel.Indicator = marker.GetComponent<RectTransform>();
        var sliderObject = MenuWidgets.Child(picker, "BrightnessSlider", new Vector2(0.7f, 0.55f), new Vector2(60, 500));
        wheel.SliderImage = sliderObject.AddComponent<Image>();
        var slider = sliderObject.AddComponent<Slider>();
        slider.MaxValue = 100;
        // The value grows upwards to 100, in the same direction as the brightness texture runs
        // from black to full.
        slider.Direction = SliderDirection.BottomToTop;
        wheel.BrightnessSlider = slider;
        var save = MenuWidgets.Button(picker, "SaveColorButton", "Save", new Vector2(0.45f, 0.15f), new Vector2(300, 100), key: "Save");
        // Handlers run in the order they are added, so the colour is saved before the picker is
        // hidden.
        save.Clicked += wheel.SaveColor;
        save.Clicked += wheel.HidePicker;
        open.Clicked += wheel.ShowPicker;
    }

    /// <summary>The colour picker's two textures, shared and made the first time a customisation screen is built.</summary>
    static class ColorPickerTextures
    {
        /// <summary>A small hue wheel: hue by angle, white at the centre.</summary>
        public static readonly Texture Wheel = HueWheel(64);
        /// <summary>Black at the bottom to full brightness at the top.</summary>
        public static readonly Texture BrightnessBar = BrightnessRamp(4, 64);
    }

    /// <summary>
    /// The height must be at least 2, because the last row's number is the divisor.
    /// </summary>
    static Texture BrightnessRamp(int width, int height)
    {
        var pixels = new Color[width * height];
        for (int i = 0; i < pixels.Length; i++)
        {
            // The whole-number division turns the pixel index into its row, so a row has one
            // brightness. At 4 × 64, pixels 0 to 3 give 0, pixel 128 is in row 32 and gives 32/63
            // (about 0.51), and pixel 255 is in row 63 and gives 1.
            float v = (i / width) / (float)(height - 1);
            pixels[i] = new Color(v, v, v);
        }
        return new Texture("BrightnessBar", width, height, pixels);
    }

    static Texture HueWheel(int size)
    {
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Offsets are taken from size / 2, so at size 64 pixel (32, 32) is the exact
                // centre and comes out white.
                float dx = x - size / 2f, dy = y - size / 2f;
                // Atan2 returns -π to π, which becomes -0.5 to 0.5 of a turn; adding 1 and taking
                // the remainder wraps it into 0 to 1. Straight along negative y, -0.25 becomes
                // 0.75.
                float hue = (MathF.Atan2(dy, dx) / (2 * MathF.PI) + 1) % 1;
                // The corners lie beyond the radius, at about 1.41 times it, and are clamped to
                // full saturation, so the texture is a filled square and not a cut-out disc.
                float saturation = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) / (size / 2f), 0, 1);
                pixels[y * size + x] = Hsv(hue, saturation);
            }
        return new Texture("ColorWheel", size, size, pixels);
    }

    /// <summary>
    /// Converts hue and saturation, both 0 to 1, at full brightness; darker colours are not made
    /// here.
    /// </summary>
    static Color Hsv(float h, float s)
    {
        // Each channel is a clamped ramp over the hue scaled to six parts. Hue 0 gives (1, 0, 0),
        // red; hue 1/3 scales to 2 and gives (0, 1, 0), green.
        float r = Math.Clamp(Math.Abs(h * 6 - 3) - 1, 0, 1), g = Math.Clamp(2 - Math.Abs(h * 6 - 2), 0, 1), b = Math.Clamp(2 - Math.Abs(h * 6 - 4), 0, 1);
        // Saturation blends from white to the pure hue: red at 0.5 gives (1, 0.5, 0.5), and 0
        // gives white for any hue.
        return new Color(1 + (r - 1) * s, 1 + (g - 1) * s, 1 + (b - 1) * s);
    }
}
