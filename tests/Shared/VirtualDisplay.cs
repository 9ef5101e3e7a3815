using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// Makes sure an X display exists for tests that open the real window: uses $DISPLAY when set,
/// otherwise starts an Xvfb server for the rest of the test run.
/// </summary>
public static class VirtualDisplay
{
    static readonly object Gate = new();
    static Process? server;
    static string? display;

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>The display to use; throws with a clear message when none can be had.</summary>
    public static string Ensure()
    {
        lock (Gate)
        {
            if (display != null)
                return display;
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing))
                return display = existing;
            for (var number = 90 + Environment.ProcessId % 50; number < 200; number++)
            {
                if (IsTaken(number))
                    continue;
                var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
                foreach (var a in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                    start.ArgumentList.Add(a);
                Process p;
                try
                {
                    p = Process.Start(start)!;
                }
                catch (System.ComponentModel.Win32Exception)
                {
                    throw new InvalidOperationException("No $DISPLAY and no Xvfb on PATH: install the 'xvfb' package");
                }

                for (var i = 0; i < 100 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}"); i++)
                    Thread.Sleep(50);
                if (p.HasExited)
                    continue;
                server = p;
                display = $":{number}";
                Environment.SetEnvironmentVariable("DISPLAY", display);
                setenv("DISPLAY", display, 1);
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                return display;
            }

            throw new InvalidOperationException("Could not start Xvfb");
        }
    }

    /// <summary>
    /// A display number is taken while the server named in its lock file runs; a lock left by a server
    /// that was killed (earlier test runs) is cleared, or the numbers run out after enough runs.
    /// </summary>
    static bool IsTaken(int number)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        var socket = $"/tmp/.X11-unix/X{number}";
        if (!File.Exists(lockFile))
            return File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && IsRunning(pid))
                return true;
            File.Delete(lockFile);
            File.Delete(socket);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    static void Stop()
    {
        try
        {
            if (server is { HasExited: false })
                server.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }
}
