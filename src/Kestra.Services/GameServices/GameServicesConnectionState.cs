namespace Kestra.Services;

/// <summary>Where the game-services sign-in stands.</summary>
public enum GameServicesConnectionState { Disconnected, Connecting, Connected }
