namespace Kestra.Game.Language;

/// <summary>A label that shows the text of its key in the loaded language.</summary>
public sealed class LocalizationText : Component
{
    public string key = "";

    protected override void OnStart() => Switch_Lang();

    public void Switch_Lang()
    {
        if (GetComponent<Text>() is not { } label) return;
        label.Content = LocalizationManager.Text(key);
    }
}
