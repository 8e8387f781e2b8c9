namespace Kestra.Engine;

// Placeholder until the storage branch lands; replaced by the full version.
public static class SafeFile
{
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    public static void KeepAside(string path, string suffix) => File.Move(path, path + suffix, overwrite: true);
}
