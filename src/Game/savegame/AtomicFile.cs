namespace Tavric.SaveGameSystem;

/// <summary>
/// Replaces a file whole or not at all: the bytes go to a temporary file in the same folder, are
/// flushed to the disk, and the temporary file is then renamed over the target. A crash at any
/// point leaves either the old file or the new one, never a torn one.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var temp = path + TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }
}
