using System.Globalization;
using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.Shop;

/// <summary>
/// The customisation grid: one page of tiles per category tab, a tile per option of that tab's slot, with a lock
/// mark on what the player does not own.
/// </summary>
public sealed class NewCustomSkin : Component
{
    public Button_Custom?[] btn_Up = [];
    /// <summary>Builds one page under the holder.</summary>
    public Func<SceneObject, int, SceneObject>? CategoryTemplate;
    /// <summary>Builds one tile under a page, for the option at a position: frame, icon, name, lock mark, id text.</summary>
    public Func<SceneObject, int, SceneObject>? item_template;
    public CategoryTemplate_Item[] Data = [];
    public SceneObject? parent;
    public ScrollRect? ViewPort;

    readonly List<SceneObject> _pages = [];

    protected override void OnStart()
    {
        if (CategoryTemplate is null || item_template is null || parent is null) { Log.Error("The customisation grid has no templates."); return; }
        for (int j = 0; j < btn_Up.Length; j++)
        {
            var page = CategoryTemplate(parent, j);
            page.Transform.LocalScale = Vector3.One;
            page.Transform.LocalPosition = Vector3.Zero;
            var slot = btn_Up[j]?.Entry;
            slot?.Ready();
            var options = slot?.Options ?? [];
            // The first category's last option has no tile.
            int tiles = j == 0 ? Math.Max(0, options.Length - 1) : options.Length;
            for (int position = 0; position < tiles; position++)
            {
                if (options[position].ItemInfo is not { } item) continue;
                var tile = item_template(page, position);
                tile.Name = position.ToString(CultureInfo.InvariantCulture);
                tile.Transform.LocalScale = Vector3.One;
                var children = tile.Transform;
                if (children.ChildCount < 5) { Log.Error("A customisation tile needs its five parts."); continue; }
                if (children.GetChild(1).SceneObject.GetComponent<Image>() is { } icon) icon.Sprite = item.Icon;
                if (children.GetChild(2).SceneObject.GetComponent<Text>() is { } name) name.Content = LocalizationManager.ItemName(item);
                if (children.GetChild(4).SceneObject.GetComponent<Text>() is { } id) id.Content = item.ItemID.ToString(CultureInfo.InvariantCulture);
                var data = j < Data.Length && position < Data[j].Options.Length ? Data[j].Options[position].ItemInfo : item;
                bool owned = data is not null && (data.UnlockedByDefault || Grid.SaveStateManager.IsUnlocked(data.ItemID));
                children.GetChild(3).SceneObject.SetActive(!owned);
                if (tile.GetComponent<Btn_Item_Profile>() is { } button) button.Slot = slot;
            }
            page.SetActive(false);
            if (slot is not null) slot.parent = page;
            _pages.Add(page);
        }
        Show(0);
    }

    public void Show(int index)
    {
        for (int j = 0; j < btn_Up.Length; j++)
        {
            var tab = btn_Up[j];
            bool chosen = j == index;
            // The chosen tab keeps its caption under its highlight: every tab says what it holds.
            tab?.Caption?.SceneObject.SetActive(true);
            tab?.Highlight?.SetActive(chosen);
            if (j < _pages.Count) _pages[j].SetActive(chosen);
        }
        if (ViewPort.Exists() && index >= 0 && index < _pages.Count) ViewPort!.Content = _pages[index].GetComponent<RectTransform>();
    }
}
