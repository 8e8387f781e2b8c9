namespace Kestra.Engine;

/// <summary>
/// A write of the data folder that keeps what it has to write itself (lines appended to a log, say) and is run off
/// the frame in turn with the world's other writes (<see cref="SafeFile.WriteLater(string, IQueuedWrite)"/>).
/// </summary>
public interface IQueuedWrite
{
    /// <summary>Writes what waits, through <paramref name="files"/>; on a pool thread where the world writes in the background. True when it has something to report.</summary>
    bool Write(IFileSystem files);

    /// <summary>Says what the last writes came to, on the world's thread, where its log is.</summary>
    void Report();
}
