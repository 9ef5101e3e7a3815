using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// Makes sure an X display exists for tests that open the real window: uses $DISPLAY when set,
/// otherwise starts an Xvfb server for the rest of the test run and stops it at exit.
/// </summary>
public static class VirtualDisplay
{
    const int SigTerm = 15;

    static readonly object Gate = new();
    static Process? server;
    static string? display;

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>The display to use; throws with a clear message when none can be had.</summary>
    public static string Ensure()
    {
        lock (Gate)
        {
            // One window serves every window test of the run (see KeepWindowOpen).
            Engine.RaylibBackend.KeepWindowOpen = true;
            if (display != null)
                return display;
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing))
                return display = existing;

            // Xvfb picks a free display itself (skipping live servers, clearing stale locks)
            // and writes its number to the descriptor we give it: its own standard output.
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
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

            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out var number))
            {
                Stop(p);
                throw new InvalidOperationException("Xvfb did not report a display");
            }

            server = p;
            display = ":" + number;
            Environment.SetEnvironmentVariable("DISPLAY", display);
            setenv("DISPLAY", display, 1);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(server);
            return display;
        }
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
