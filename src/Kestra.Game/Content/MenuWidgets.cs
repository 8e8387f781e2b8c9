using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.Content;

/// <summary>Small builders for the menus' widgets: panels, buttons with a caption, labels, and panel navigation.</summary>
public static class MenuWidgets
{
    public const string BackButtonName = "BackButton";

    public static SceneObject Canvas(World world, string name, int sortOrder = 0)
    {
        var canvas = world.CreateObject(name);
        canvas.AddComponent<Canvas>().SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A full-screen panel under a parent; hidden panels start switched off.</summary>
    public static SceneObject Panel(SceneObject parent, string name, bool shown = true)
    {
        var panel = Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(1920, 1080));
        if (!shown) panel.SetActive(false);
        return panel;
    }

    /// <summary>A button with its caption, placed by its anchor (a share of the parent, 0 to 1 from the lower left).</summary>
    /// <summary>A button with its caption; a caption with a key shows that key's text in the interface's language.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2? size = null, string? key = null)
    {
        var obj = Child(parent, name, anchor, size ?? new Vector2(420, 110));
        obj.AddComponent<Image>().Sprite = "ButtonFrame";
        var button = obj.AddComponent<Button>();
        var label = Label(obj, "Label", caption, new Vector2(0.5f, 0.5f), size ?? new Vector2(420, 110), 40, TextAlignment.MiddleCenter);
        if (key is not null) Localize(label, key);
        return button;
    }

    /// <summary>The label shows the key's text in the interface's language, and follows a switch of language.</summary>
    public static Text Localize(Text label, string key)
    {
        label.AddComponent<LocalizationText>().key = key;
        return label;
    }

    public static Text Label(SceneObject parent, string name, string content, Vector2 anchor, Vector2 size, int fontSize = 36, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Child(parent, name, anchor, size).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>The caption of a button built here.</summary>
    public static Text CaptionOf(Button button) => button.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;

    public static SceneObject Child(SceneObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var obj = parent.World.CreateObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.Anchor = anchor;
        rect.Size = size;
        return obj;
    }

    /// <summary>
    /// The screen's (or an always-open panel's) own back button is the back key's way out while it is shown, once
    /// no panel opened over it is left to close.
    /// </summary>
    public static K_BackableMenu LeavesByBack(SceneObject screen, Button back)
    {
        var menu = screen.AddComponent<K_BackableMenu>();
        menu.HideButton = back;
        menu.IsShown = true;
        return menu;
    }

    /// <summary>
    /// The button opens the panel over the screen it sits on; the panel's back button (and the back key, through its
    /// backable menu) closes it and shows that screen again.
    /// </summary>
    public static K_BackableMenu Opens(Button button, SceneObject panel, SceneObject from)
    {
        var menu = panel.GetComponent<K_BackableMenu>() ?? panel.AddComponent<K_BackableMenu>();
        if (!menu.HideButton.Exists())
        {
            var back = Button(panel, BackButtonName, "Back", new Vector2(0.1f, 0.9f), new Vector2(260, 100), key: "Back");
            menu.HideButton = back;
            back.Clicked += () =>
            {
                menu.IsShown = false;
                panel.SetActive(false);
                from.SetActive(true);
            };
        }
        button.Clicked += () =>
        {
            Grid.GameManager.PlayClickSound();
            from.SetActive(false);
            panel.SetActive(true);
            menu.SetIsShown(true);
        };
        return menu;
    }
}
