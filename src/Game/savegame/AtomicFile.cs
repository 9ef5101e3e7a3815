using System.Runtime.InteropServices;

namespace Tavric.SaveGameSystem;

/// <summary>
/// Replaces a file whole or not at all: the bytes go to a temporary file in the same folder, are
/// flushed to the disk, and the temporary file is then renamed over the target and the folder synced,
/// so the rename itself outlives a power cut. A crash at any point leaves either the old file or the
/// new one, never a torn one; a write that fails removes its temporary file.
/// </summary>
public static partial class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, byte[] bytes) => WriteAllBytes(path, bytes.AsSpan());

    /// <summary>The same, for a span; no buffer is allocated on the way to the disk.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + TempSuffix;
        try
        {
            using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        SyncFolder(Path.GetDirectoryName(path)!);
    }

    /// <summary>Removes the temporary files a killed write left in the folder.</summary>
    public static void RemoveLeftovers(string folder)
    {
        foreach (var temp in Directory.EnumerateFiles(folder, "*" + TempSuffix))
            TryDelete(temp);
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What stays behind is removed when the folder is next opened.
        }
    }

    /// <summary>Puts the folder's entry list on the disk: a rename or a removal in it is durable once this returns.</summary>
    // Windows journals its folders itself.
    internal static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return;
        var fd = open(folder, 0);
        if (fd < 0)
            return;
        fsync(fd);
        close(fd);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
