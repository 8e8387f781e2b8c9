using Kestra.Game.Settings;

namespace Kestra.Game.Development;

/// <summary>
/// Whether this is a development build (the setting "DevelopmentBuild" is "true"): only then are the scenes that
/// hold the debug and test widgets part of the game.
/// </summary>
public static class DevelopmentBuild
{
    public const string Setting = "DevelopmentBuild";

    public static bool IsOn => string.Equals(GameSettings.Get(Setting), "true", StringComparison.OrdinalIgnoreCase);
}
