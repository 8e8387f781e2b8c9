namespace Kestra.Game;

/// <summary>The power-up spawner's replicated state: its yaw, through the transform.</summary>
public interface IPowerUpSpawnerState;
