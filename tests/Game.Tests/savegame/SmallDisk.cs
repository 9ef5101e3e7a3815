using System.Diagnostics;

namespace Game.Tests.SaveGame;

/// <summary>
/// A small memory disk (tmpfs) mounted over a folder, which can be made read-only or full and then
/// writable again: the failures a data folder meets on a phone, which a root test cannot make with
/// file permissions. Mounting needs root; where it cannot be done the tests that need it skip.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    static readonly Lazy<string?> unavailable = new(Probe);

    readonly string path;
    string? filler;

    /// <summary>Mounts a disk of <paramref name="kilobytes"/> over the folder, which must be empty.</summary>
    public SmallDisk(string path, int kilobytes)
    {
        this.path = path;
        Must("mount", "-t", "tmpfs", "-o", "size=" + kilobytes + "k", "tmpfs", path);
    }

    /// <summary>Why no disk can be mounted here, or null when one can.</summary>
    public static string? Unavailable => unavailable.Value;

    public void MakeReadOnly() => Must("mount", "-o", "remount,ro", path);

    public void MakeWritable() => Must("mount", "-o", "remount,rw", path);

    /// <summary>Fills the disk to its last byte with one file.</summary>
    public void Fill()
    {
        filler = Path.Combine(path, "filler");
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 0);
        var block = new byte[4096];
        try
        {
            while (true)
                stream.Write(block);
        }
        catch (IOException)
        {
            // Full; the bytes that did not fit are not flushed again.
            stream.SetLength(stream.Position);
        }

        // A last page may still fit single bytes; take them too.
        try
        {
            while (true)
            {
                stream.WriteByte(0);
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Removes what <see cref="Fill"/> wrote.</summary>
    public void Free()
    {
        if (filler != null)
            File.Delete(filler);
        filler = null;
    }

    public void Dispose()
    {
        if (Run("umount", path) != 0)
            Run("umount", "-l", path);
    }

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
            return "a memory disk needs Linux";
        var probe = Path.Combine(Path.GetTempPath(), "crowdclash-disk-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            if (Run("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", probe) != 0)
                return "cannot mount a memory disk here (the test needs root)";
            Run("umount", probe);
            return null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "no mount command: " + e.Message;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }

    static void Must(string command, params string[] args)
    {
        if (Run(command, args) != 0)
            throw new InvalidOperationException(command + " " + string.Join(' ', args) + " failed");
    }

    static int Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}

/// <summary>A test on a <see cref="SmallDisk"/>: skipped where none can be mounted.</summary>
public sealed class DiskTheoryAttribute : TheoryAttribute
{
    public DiskTheoryAttribute()
    {
        if (SmallDisk.Unavailable is { } reason)
            Skip = reason;
    }
}

/// <summary>A window test on a <see cref="SmallDisk"/>: skipped where no disk can be mounted or no virtual display can be had.</summary>
public sealed class DiskWindowFactAttribute : FactAttribute
{
    public DiskWindowFactAttribute()
    {
        if ((SmallDisk.Unavailable ?? TestSupport.VirtualDisplay.Unavailable) is { } reason)
            Skip = reason;
    }
}
