namespace Kestra.Game;

/// <summary>The player-level table.</summary>
public class K_PlayerLevels : Component;
