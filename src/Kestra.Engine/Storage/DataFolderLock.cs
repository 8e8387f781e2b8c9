namespace Kestra.Engine;

/// <summary>
/// Holds a data folder for one running program: an exclusive lock on its lock file, which the system lets go of
/// when the program ends in any way, so a crash never leaves the folder held.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kestra.lock";

    // What the runtime reports when another open of the file holds its lock: the sharing violation on Windows,
    // the lock call's "would block" elsewhere.
    const int SharingViolation = unchecked((int)0x80070020), WouldBlockLinux = 11, WouldBlockBsd = 35;

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder's lock. Null with the reason when another program holds it (<paramref name="heldByOther"/>)
    /// or the lock file cannot be made at all (a folder that cannot be written).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool heldByOther, out string error)
    {
        heldByOther = false;
        string path = Path.Combine(folder, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            error = "";
            return new DataFolderLock(file);
        }
        catch (UnauthorizedAccessException e)
        {
            error = e.Message;
            return null;
        }
        catch (IOException e)
        {
            heldByOther = e.HResult is SharingViolation or WouldBlockLinux or WouldBlockBsd;
            error = e.Message;
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
