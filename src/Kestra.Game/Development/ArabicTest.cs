using Kestra.Game.Language;

namespace Kestra.Game.Development;

/// <summary>Switches the interface to Arabic from the next text that is read, whenever its scene opens.</summary>
public sealed class ArabicTest : Component
{
    protected override void OnStart() => LocalizationManager.StoredLanguage = 0;

    public void Print() => Log.Info(LocalizationManager.StoredLanguage.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
