using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// The X display the window tests draw on: an Xvfb server of their own, started on first use and
/// stopped at exit, so a developer's open display is never drawn on. With CROWDCLASH_TEST_DISPLAY=current
/// they use $DISPLAY instead (to watch them).
/// </summary>
public static class VirtualDisplay
{
    /// <summary>The variable that lets the tests use the current display.</summary>
    public const string DisplayVariable = "CROWDCLASH_TEST_DISPLAY";

    /// <summary>Where every skipped window test's reason starts; .ci/run looks for it.</summary>
    public const string SkipReason = "No virtual display for the window tests: install the 'xvfb' package (apt-get install xvfb)";

    const int SigTerm = 15;

    static readonly object Gate = new();
    static readonly Lazy<string?> Missing = new(FindWhyMissing);
    static Process? server;
    static string? display;

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Why no display can be had (the reason a window test is skipped with), or null when one can.</summary>
    public static string? Unavailable => Missing.Value;

    /// <summary>The display to use; throws with a clear message when none can be had.</summary>
    public static string Ensure()
    {
        lock (Gate)
        {
            // One window serves every window test of the run (see KeepWindowOpen).
            Engine.RaylibBackend.KeepWindowOpen = true;
            if (display != null)
                return display;
            if (UseCurrent)
            {
                var current = Environment.GetEnvironmentVariable("DISPLAY");
                if (string.IsNullOrEmpty(current))
                    throw new InvalidOperationException($"{DisplayVariable}=current but $DISPLAY is not set");
                return display = current;
            }

            (server, display) = StartServer();
            Environment.SetEnvironmentVariable("DISPLAY", display);
            setenv("DISPLAY", display, 1);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(server);
            return display;
        }
    }

    /// <summary>
    /// Starts an Xvfb server of the caller's own, with <paramref name="extra"/> arguments, and gives it with
    /// its display; the caller stops it. Throws with the skip reason where Xvfb is not installed.
    /// </summary>
    public static (Process Server, string Display) StartServer(params string[] extra)
    {
        // Xvfb picks a free display itself (skipping live servers, clearing stale locks)
        // and writes its number to the descriptor we give it: its own standard output.
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        foreach (var a in extra)
            start.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException(SkipReason);
        }

        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out var number))
        {
            Stop(p);
            throw new InvalidOperationException("Xvfb did not report a display");
        }

        return (p, ":" + number);
    }

    static bool UseCurrent => string.Equals(Environment.GetEnvironmentVariable(DisplayVariable), "current", StringComparison.OrdinalIgnoreCase);

    static string? FindWhyMissing()
    {
        if (UseCurrent)
            return null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(folder, "Xvfb")))
                return null;
        }

        return SkipReason;
    }

    // A polite stop, so the server removes its lock file and socket.
    static void Stop(Process? p)
    {
        try
        {
            if (p is { HasExited: false })
            {
                kill(p.Id, SigTerm);
                if (!p.WaitForExit(2000))
                    p.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }
    }
}

/// <summary>A test that opens the real window: skipped, with the package to install, where no virtual display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Unavailable is { } reason)
            Skip = reason;
    }
}

/// <summary>A table of window cases: skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.Unavailable is { } reason)
            Skip = reason;
    }
}
