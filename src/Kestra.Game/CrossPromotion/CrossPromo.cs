namespace Kestra.Game.CrossPromotion;

/// <summary>One promoted game of the cross-promotion list, members as the list names them.</summary>
public sealed class CrossPromo
{
    public string gameName { get; set; } = "";
    public string gameUrlPlayStore { get; set; } = "";
    public string gameUrlAppStore { get; set; } = "";
    public string imageUrl { get; set; } = "";
    public string promoType { get; set; } = "";
    public CrossPromoMeta? _meta_ { get; set; }
    public int id { get; set; }
    public int order { get; set; }
    public int parentId { get; set; }
}
