namespace Kestra.Game.Network;

/// <summary>The network maps; the server loads <see cref="halden_playground"/> when it starts.</summary>
public enum NetworkMapId
{
    halden_playground = 2,
}
