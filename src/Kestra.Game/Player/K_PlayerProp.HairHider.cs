namespace Kestra.Game.Player;

public partial class K_PlayerProp
{
    /// <summary>A prop that hides the hair of the player it is worn by.</summary>
    public sealed record HairHider(K_PlayerProp Prop, int PlayerID);
}
