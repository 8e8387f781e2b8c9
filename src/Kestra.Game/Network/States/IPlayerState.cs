namespace Kestra.Game.Network.States;

/// <summary>A player's replicated state: match, slot, looks and stats, written by its client.</summary>
public interface IPlayerState : IMatchState, IPlayerStats, IPlayerOutfit
{
    Action? PlayerIDChanged { get; }
    IPlayerAnimatorSync AnimatorSync { get; }
    ushort PlayerID { get; set; }
    float AnimationSpeed { get; set; }

    /// <summary>Degrees; travels in 1.412 degree steps.</summary>
    float HeadShotAngle { get; set; }

    /// <summary>0 .. 1; travels in 1/255 steps.</summary>
    float Stamina { get; set; }

    string? Haircut { get; set; }
    string? HairColor { get; set; }
}
