namespace Kestra.Game;

#pragma warning disable CS8981 // the scenes know the component by this name

/// <summary>Switches the interface to Arabic from the next text that is read, whenever its scene opens.</summary>
public sealed class test : Component
{
    protected override void OnStart() => LocalizationManager.StoredLanguage = 0;

    public void Print() => Log.Info(LocalizationManager.StoredLanguage.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
