namespace Kestra.Game.Player;

/// <summary>What a player needs of the buff icon over its head.</summary>
public interface IPowerupIcon
{
    Texture? StrengthTexture { get; }
    Texture? AccuracyTexture { get; }
    bool IconShown { get; }
    void ShowIcon(Texture? icon);
    /// <summary>Marks the icon hidden and fades it out from its full opacity.</summary>
    void HideIcon();
}
