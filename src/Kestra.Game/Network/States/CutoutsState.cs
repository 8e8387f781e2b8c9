using Kestra.Net;

namespace Kestra.Game.Network.States;

/// <summary>The replicated state of the cutouts set.</summary>
public sealed class CutoutsState : EmptyState, ICutoutsState;
