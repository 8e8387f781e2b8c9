namespace Kestra.Game;

/// <summary>A localisation resource: every text of one language.</summary>
public sealed class Locaization
{
    public LocaltionItems[]? items { get; set; }
}
