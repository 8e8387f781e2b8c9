using Kestra.Game.Network.States;

namespace Kestra.Game.Network.Entities;

/// <summary>The networked match ball: placed on its match's pitch once its match is known; the server publishes its position.</summary>
public sealed class K_BallSerializer : K_EntitySerializer<IBallState>
{
    protected override void Attached()
    {
        if (State is { } state) StayOnMatchPitch(state);
    }

    protected override void SimulateOwner()
    {
        if (State is { } state) state.ServerPosition = Transform.Position;
    }

    /// <summary>Where the server has the ball, for the client mesh's blend.</summary>
    public Vector3? ServerPosition => State?.ServerPosition;
}
