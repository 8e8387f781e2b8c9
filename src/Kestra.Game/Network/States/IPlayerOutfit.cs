namespace Kestra.Game.Network.States;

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
