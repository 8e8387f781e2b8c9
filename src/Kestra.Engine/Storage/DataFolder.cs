namespace Kestra.Engine;

/// <summary>The checks a program makes of its data folder before it starts.</summary>
public static class DataFolder
{
    /// <summary>Makes the folder when missing; false with the reason when there cannot be a folder there.</summary>
    public static bool TryPrepare(string path, out string error)
    {
        try
        {
            string full = Path.GetFullPath(path);
            for (string? at = full; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
            {
                if (Directory.Exists(at)) break;
                if (!File.Exists(at)) continue;
                error = at == full ? "a file is in its place" : $"{at} is a file, not a folder";
                return false;
            }
            Directory.CreateDirectory(path);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
