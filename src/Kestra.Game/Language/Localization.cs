namespace Kestra.Game.Language;

/// <summary>A localisation resource: every text of one language.</summary>
public sealed class Localization
{
    public LocalizationItem[]? items { get; set; }
}
