namespace Kestra.Game.Content;

/// <summary>Small builders for the campaign and challenge screens' widgets.</summary>
internal static class ScreenWidgets
{
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var obj = new SceneObject(parent.World, name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.Anchor = anchor;
        rect.Size = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    public static Text Label(SceneObject parent, string name, string content, Vector2 anchor, Vector2 size, int fontSize = 36)
    {
        var text = Rect(parent, name, anchor, size).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = TextAlignment.MiddleCenter;
        return text;
    }

    /// <summary>A button with its caption; a caption with a key shows that key's text in the interface's language.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 size, string? key = null)
    {
        var obj = Rect(parent, name, anchor, size);
        obj.AddComponent<Image>().Sprite = "ButtonFrame";
        var button = obj.AddComponent<Button>();
        var label = Label(obj, "Label", caption, new Vector2(0.5f), size, 40);
        if (key is not null) MenuWidgets.Localize(label, key);
        return button;
    }

    /// <summary>A button with an English caption first and an Arabic one second, as the challenge panel shows them.</summary>
    public static Button TwoLanguageButton(SceneObject parent, string name, string english, string arabic, Vector2 anchor, Vector2 size)
    {
        var obj = Rect(parent, name, anchor, size);
        obj.AddComponent<Image>().Sprite = "ButtonFrame";
        var button = obj.AddComponent<Button>();
        Label(obj, "English", english, new Vector2(0.5f), size, 40);
        Label(obj, "Arabic", arabic, new Vector2(0.5f), size, 40);
        return button;
    }

    public static SceneObject Object(World world, string name, SceneObject? parent = null, Vector3 localPosition = default)
    {
        var obj = new SceneObject(world, name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, keepWorld: false);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }
}
