namespace Kestra.Game.Generic;

/// <summary>
/// A wait of scaled seconds that one routine sets again for each wait, for lengths drawn at random: a shared wait of
/// seconds is made anew for every new length. It finishes exactly as that wait would: on the first frame after the
/// one it was set in at which the world's time has reached the set time plus the length.
/// </summary>
public sealed class ReusableSecondsWait : IWaitCondition
{
    World? _world;
    double _resumeAt;
    long _setFrame;

    /// <summary>Starts the wait from now; yield the object itself.</summary>
    public ReusableSecondsWait Set(World world, float seconds)
    {
        _world = world;
        _resumeAt = world.Time.Now + seconds;
        _setFrame = world.Time.Frame;
        return this;
    }

    public bool IsDone => _world is { } w && w.Time.Frame > _setFrame && w.Time.Now >= _resumeAt;
}
