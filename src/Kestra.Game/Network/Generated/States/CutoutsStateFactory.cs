/*
 * Ties ICutoutsState to its class, with a new CutoutsState per Create.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes <see cref="CutoutsState"/>s.</summary>
public sealed class CutoutsStateFactory : INetStateFactory
{
    public Type stateType => typeof(ICutoutsState);
    public NetState Create() => new CutoutsState();
}
