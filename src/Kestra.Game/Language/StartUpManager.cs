using System.Collections;

namespace Kestra.Game.Language;

/// <summary>Holds its scene's start until the localisation table is ready.</summary>
public sealed class StartUpManager : Component
{
    public bool Done { get; private set; }

    protected override void OnStart() => StartRoutine(WaitForTexts());

    IEnumerator WaitForTexts()
    {
        while (LocalizationManager.instance is not { isReady: true }) yield return null;
        Done = true;
    }
}
