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

/// <summary>A player's four stats, 0 .. 1; they travel together, each in 1/255 steps.</summary>
public interface IPlayerStats
{
    float Strength { get; set; }
    float Speed { get; set; }
    float Precision { get; set; }
    float StaminaStat { get; set; }
}

/// <summary>The nine look texts of what a player wears, which travel together (the hair travels apart).</summary>
public interface IPlayerOutfit
{
    string? Shirt { get; set; }
    string? Skin { get; set; }
    string? Shorts { get; set; }
    string? Socks { get; set; }
    string? Shoes { get; set; }
    string? Prop1 { get; set; }
    string? Prop2 { get; set; }
    string? Prop3 { set; }
    string? Prop4 { set; }
}
