namespace Kestra.Game.Player;

/// <summary>What the ball, the slide's wave and the attacks need of the keeper's pop-up cutouts.</summary>
public interface ICutout
{
    /// <summary>The board stands up and can be hit.</summary>
    bool IsUp { get; }

    /// <summary>Knocks the board down when it stands up.</summary>
    void HandleHit();

    /// <summary>A shot knocks the board down: it counts as the keeper's save.</summary>
    void SaveShot();
}
