namespace Kestra.Game.Language;

/// <summary>A label with its own English and Arabic text and font.</summary>
public sealed class Arabic_Text : Component
{
    public string English = "", Arabic = "";
    public string? Font_English, Font_Arabic;

    protected override void OnStart() => Change();

    public void Change()
    {
        if (GetComponent<Text>() is not { } label) return;
        bool english = LocalizationManager.English;
        label.Content = english ? English : Arabic;
        label.Font = english ? Font_English : Font_Arabic;
    }
}
