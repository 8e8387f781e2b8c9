namespace Kestra.Game.Network.States;

/// <summary>The power-up spawner's replicated state: its yaw, through the transform.</summary>
public interface IPowerUpSpawnerState;
