/*
 * Builds the pages once at start, then switches category by activating one page and hiding the
 * others. Categories and the page array share one index, and the page array is sized in OnCreate,
 * so Categories must be set before then and keep its length. Step moves the index and ShowCategory
 * applies it to title, pages and scroll view. A derived panel changes the entries by overriding
 * EntryTemplate alone.
 */
using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.Shop;

/// <summary>The coin shop: one page per category, one entry per item, shown a page at a time.</summary>
public class K_NativeShopPanel : Component
{
    public ShopCategory?[] Categories = [];
    /// <summary>Builds one empty page under the given parent.</summary>
    public Func<SceneObject, SceneObject>? CategoryTemplate;
    /// <summary>Builds one entry under the given page.</summary>
    public Func<SceneObject, K_NativeShopItem>? ShopItemTemplate, ShopItemTemplateArabic;
    public Text? CategoryTitle;
    public ScrollRect? ScrollRect;
    public int Arabic;

    SceneObject?[] _categoryObjects = [];
    int _currentCategory;

    public int CurrentCategory => _currentCategory;

    /// <summary>The template this panel's entries are made from.</summary>
    protected virtual Func<SceneObject, K_NativeShopItem>? EntryTemplate => ShopItemTemplate;

    protected override void OnCreate() => _categoryObjects = new SceneObject?[Categories.Length];

    protected override void OnStart()
    {
        Arabic = LocalizationManager.English ? 1 : 0;
        Build();
        ShowCategory();
    }

    void Build()
    {
        if (CategoryTemplate is null || EntryTemplate is null)
        {
            Log.Error("The shop panel has no page or entry template.");
            return;
        }
        // Without a scroll view the pages are built under the panel's own object.
        var holder = ScrollRect?.SceneObject ?? SceneObject;
        for (int i = 0; i < Categories.Length; i++)
        {
            if (Categories[i] is not { } category) continue;
            var page = CategoryTemplate(holder);
            page.Transform.LocalScale = Vector3.One;
            page.Transform.LocalPosition = Vector3.Zero;
            // The height is 100 for each slot in Items, null ones included: 7 slots give 700.
            if (page.GetComponent<RectTransform>() is { } rect) rect.Size = new Vector2(rect.Size.X, 100 * category.Items.Length);
            foreach (var item in category.Items)
            {
                if (item is null) continue;
                var entry = EntryTemplate(page);
                entry.SceneObject.Name = "ShopItem_" + item.ItemID.ToString(System.Globalization.CultureInfo.InvariantCulture);
                entry.Transform.LocalScale = Vector3.One;
                entry.Populate(item);
            }
            _categoryObjects[i] = page;
        }
    }

    void ShowCategory()
    {
        // The range test also covers an empty Categories array, where index 0 is already outside.
        if (_currentCategory >= Categories.Length || Categories[_currentCategory] is not { } category) return;
        if (CategoryTitle.Exists()) CategoryTitle!.Content = LocalizationManager.TextOr(category.CategoryName, category.CategoryName);
        // A page is null where its category is null, or everywhere when Build stopped for want of
        // a template.
        for (int i = 0; i < _categoryObjects.Length; i++) _categoryObjects[i]?.SetActive(i == _currentCategory);
        if (ScrollRect.Exists() && _categoryObjects[_currentCategory] is { } page)
        {
            // The content is switched first, so the scroll position set next applies to the new
            // page.
            ScrollRect!.Content = page.GetComponent<RectTransform>();
            ScrollRect.VerticalNormalizedPosition = 1;
            ScrollRect.StopMovement();
        }
    }

    public void NextCategory() => Step(1);

    public void PreviousCategory() => Step(-1);

    void Step(int by)
    {
        Grid.GameManager.PlayClickSound();
        if (Categories.Length == 0) return;
        // C#'s remainder keeps the sign, so the length is added before a second remainder. With 4
        // categories, stepping back from 0 gives -1, then 3; stepping on from 3 gives 0.
        _currentCategory = ((_currentCategory + by) % Categories.Length + Categories.Length) % Categories.Length;
        ShowCategory();
    }
}
