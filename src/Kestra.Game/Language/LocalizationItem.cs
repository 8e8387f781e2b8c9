namespace Kestra.Game.Language;

/// <summary>One text of a localisation resource.</summary>
public sealed class LocalizationItem
{
    public string? key { get; set; }
    public string? value { get; set; }
}
