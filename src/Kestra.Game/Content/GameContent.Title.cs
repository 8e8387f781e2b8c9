namespace Kestra.Game;

public static partial class GameContent
{
    public const string SingleMatchButtonName = "SingleMatchButton";

    /// <summary>The title menu: a canvas with the single-match button.</summary>
    static partial void BuildTitleContent(World world)
    {
        var canvas = world.CreateObject("TitleCanvas");
        canvas.AddComponent<Canvas>();

        var button = world.CreateObject(SingleMatchButtonName);
        button.Transform.SetParent(canvas.Transform, keepWorld: false);
        var rect = button.AddComponent<RectTransform>();
        rect.Anchor = new Vector2(0.5f, 0.35f);
        rect.Size = new Vector2(520, 140);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var find = button.AddComponent<K_FindGameButton>();
        find.OfflineGame = true;
        find.MatchType = MatchType.SingleMatch;

        var label = world.CreateObject("Label");
        label.Transform.SetParent(button.Transform, keepWorld: false);
        label.AddComponent<RectTransform>().Size = rect.Size;
        var text = label.AddComponent<Text>();
        text.Content = "Single Match";
        text.FontSize = 48;
        text.Alignment = TextAlignment.MiddleCenter;
    }
}
