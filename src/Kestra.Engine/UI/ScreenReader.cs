using System.Globalization;
using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// Reads a world's screen as a person sees it: every shown widget of the root canvases, canvas by canvas in
/// hierarchy order. Drivers that press buttons from outside (scripts, screen walks) see what a player sees.
/// </summary>
public static class ScreenReader
{
    public static List<ShownWidget> Read(World world)
    {
        var found = new List<ShownWidget>();
        foreach (var canvas in world.FindObjectsOfType<Canvas>())
            if (canvas.IsRoot && canvas.IsActiveAndEnabled) Walk(world, canvas.Transform, canvas.Name, canvas.SortOrder, found);
        return found;
    }

    /// <summary>The topmost pressable widget named or showing <paramref name="name"/> (later in a canvas lies on top).</summary>
    public static ShownWidget? FindPressable(List<ShownWidget> widgets, string name, string? alsoText = null)
    {
        ShownWidget? best = null;
        foreach (var w in widgets)
        {
            if (!w.Pressable || (w.Name != name && w.Text != name && (alsoText is null || w.Text != alsoText))) continue;
            if (best is null || w.CanvasOrder >= best.Value.CanvasOrder) best = w;
        }
        return best;
    }

    static void Walk(World world, Transform t, string path, int canvasOrder, List<ShownWidget> found)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (Describe(world, obj, path, canvasOrder) is { } widget) found.Add(widget);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Walk(world, child, path + "/" + child.SceneObject.Name, canvasOrder, found);
        }
    }

    static ShownWidget? Describe(World world, SceneObject obj, string path, int canvasOrder)
    {
        var rect = obj.GetComponent<RectTransform>();
        if (rect is null) return null;
        var centre = rect.ScreenRect.Center;
        if (obj.GetComponent<Button>() is { IsActiveAndEnabled: true } button)
            return new(path, "button", CaptionOf(obj), button.IsInteractable && HitsOwnPlace(world, obj, centre), centre, canvasOrder, obj);
        if (obj.GetComponent<Toggle>() is { IsActiveAndEnabled: true } toggle)
            return new(path, "toggle", CaptionOf(obj) + (toggle.IsOn ? " (on)" : " (off)"), toggle.IsInteractable && HitsOwnPlace(world, obj, centre), centre, canvasOrder, obj);
        if (obj.GetComponent<Slider>() is { IsActiveAndEnabled: true } slider)
            return new(path, "slider", slider.Value.ToString("0.##", CultureInfo.InvariantCulture), false, centre, canvasOrder, obj);
        if (obj.GetComponent<Text>() is { IsVisible: true } text)
            return new(path, "text", text.Content, false, centre, canvasOrder, obj);
        if (obj.GetComponent<Image>() is { IsVisible: true } image)
            return new(path, "image", image.Sprite ?? "", false, centre, canvasOrder, obj);
        return null;
    }

    static string CaptionOf(SceneObject obj)
    {
        foreach (var text in obj.GetComponentsInChildren<Text>())
            if (text.IsVisible) return text.Content;
        return "";
    }

    /// <summary>Whether a touch at the widget's centre reaches it rather than something over it.</summary>
    static bool HitsOwnPlace(World world, SceneObject widget, Vector2 point)
    {
        for (var t = world.UI.Raycast(point)?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == widget) return true;
        return false;
    }
}
