namespace Kestra.Engine;

/// <summary>Work queued for a stage of the world's frame (see <see cref="World"/>'s <c>_work</c>).</summary>
[Flags]
internal enum FrameWork
{
    /// <summary>Components enabled since the last starts, to be started.</summary>
    Starts = 1,
    /// <summary>A routine may wait for the next physics step.</summary>
    PhysicsStepWaits = 2,
    /// <summary>A routine may wait for the end of the frame.</summary>
    EndOfFrameWaits = 4,
    /// <summary>Objects destroyed during the frame, or destroys timed for later.</summary>
    Destroys = 8,
    /// <summary>The preferences changed since they were last written.</summary>
    Prefs = 16,
    /// <summary>A write waits to be tried again, or writes go through a background queue.</summary>
    Writes = 32,
}
