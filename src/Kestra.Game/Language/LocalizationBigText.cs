namespace Kestra.Game.Language;

/// <summary>A long text kept on the widget itself in both languages.</summary>
public sealed class LocalizationBigText : Component
{
    public string EnglishDes = "", ArabicDes = "";

    protected override void OnStart()
    {
        if (GetComponent<Text>() is { } label) label.Content = LocalizationManager.English ? EnglishDes : ArabicDes;
    }
}
