namespace Kestra.Game.CrossPromotion;

/// <summary>An entry of the test panel's own list.</summary>
public sealed class CrossPromoTestEntry
{
    public string gameName = "";
    public string gameURLPlayStore = "";
    public string gameURLAppStore = "";
    public string imageURL = "";
    public string promoType = "";
}
