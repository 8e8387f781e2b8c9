namespace Kestra.Services;

/// <summary>How a simulated person treats a full-screen ad once it is asked to show.</summary>
public enum SimulatedAdOutcome
{
    /// <summary>Watched to the end: the reward is earned, then the ad closes.</summary>
    Completed,

    /// <summary>Closed before the end: no reward notification, only the close.</summary>
    ClosedEarly,

    /// <summary>The network cannot show it.</summary>
    FailedToShow,
}
