namespace Kestra.Game.Shop;

/// <summary>A row of tabs over pages: a tab shows its page and its highlight, and points the scroll view at it.</summary>
public sealed class Shop_Item_Skin : Component
{
    public Button?[] btns_Item = [];
    public SceneObject?[] Panel_Data = [];
    public ScrollRect? ViewPort;

    protected override void OnStart()
    {
        for (int i = 0; i < btns_Item.Length; i++)
        {
            int id = i;
            if (btns_Item[i] is { } tab) tab.Clicked += () => ClickData(id);
        }
    }

    public void ClickData(int id)
    {
        for (int i = 0; i < btns_Item.Length; i++)
        {
            bool chosen = i == id;
            if (btns_Item[i] is { } tab && tab.Transform.ChildCount > 0) tab.Transform.GetChild(0).SceneObject.SetActive(chosen);
            if (i < Panel_Data.Length) Panel_Data[i]?.SetActive(chosen);
        }
        if (ViewPort.Exists() && id >= 0 && id < Panel_Data.Length && Panel_Data[id] is { } page) ViewPort!.Content = page.GetComponent<RectTransform>();
    }
}
