namespace Kestra.Game;

/// <summary>What a slide's wave needs of the keeper's pop-up cutouts: knocking one down.</summary>
public interface ICutout
{
    void HandleHit();
}
