namespace Kestra.Engine;

/// <summary>How a world is set up.</summary>
public sealed class WorldOptions
{
    /// <summary>The persistent data folder; a fresh temporary folder when not given.</summary>
    public string? DataPath { get; init; }

    /// <summary>The clock; simulated 50 frames per second when not given.</summary>
    public IClock? Clock { get; init; }

    /// <summary>The seed of the world's random generator.</summary>
    public int Seed { get; init; }

    /// <summary>
    /// The device's local date and time when the world starts; the machine's when not given. The world's calendar
    /// runs on from it with the world's clock, so daily rules can be tested on a virtual clock.
    /// </summary>
    public DateTime? StartDate { get; init; }

    /// <summary>
    /// Whether anything is shown or heard from this world. False where nothing presents (a match server, a benchmark):
    /// components marked <see cref="PresentationOnlyAttribute"/> are then never stepped.
    /// </summary>
    public bool Presents { get; init; } = true;

    /// <summary>The file system the data folder is kept on; the machine's when not given (tests put a failing one here).</summary>
    public IFileSystem? Files { get; init; }

    /// <summary>
    /// Whether the data folder's writes that nothing waits on (the preferences, the profile's saves, the services'
    /// files) are done off the frame, on a pool thread, so that no frame waits on the disk. The programs ask for it;
    /// by default each write is done at once, in the frame that made it, so that what a test reads from the disk is
    /// what its frames wrote.
    /// </summary>
    public bool WritesInBackground { get; init; }

    /// <summary>A name for log lines and diagnostics ("server", "client 1").</summary>
    public string Name { get; init; } = "world";
}
