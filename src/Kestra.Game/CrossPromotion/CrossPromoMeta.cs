namespace Kestra.Game.CrossPromotion;

/// <summary>The list entry's record of who made and last changed it.</summary>
public sealed class CrossPromoMeta
{
    public string createdBy { get; set; } = "";
    public string createdDate { get; set; } = "";
    public string lastModifiedBy { get; set; } = "";
    public string lastModifiedDate { get; set; } = "";
}
