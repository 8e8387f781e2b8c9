namespace Kestra.Engine;

/// <summary>Where a finger is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,
    Moved,
    Stationary,
    /// <summary>The finger was lifted this frame; it is gone next frame.</summary>
    Ended,
    /// <summary>The device took the finger away (focus lost, too many fingers); no click follows.</summary>
    Canceled,
}
