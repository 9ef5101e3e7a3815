using System.Collections.Concurrent;
using System.Diagnostics;

namespace Game.Tests.SaveGame;

/// <summary>A crash worker (an assembly of the test folder) as a child process, its output lines collected as they come.</summary>
internal sealed class CrashWorker : IDisposable
{
    readonly ConcurrentQueue<string> lines = new();
    readonly ConcurrentDictionary<string, ManualResetEventSlim> awaited = new();
    readonly Thread reader;
    readonly Task<string> errors;

    public CrashWorker(string assembly, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        Process = System.Diagnostics.Process.Start(start)!;
        reader = new Thread(() =>
        {
            while (Process.StandardOutput.ReadLine() is { } line)
            {
                lines.Enqueue(line);
                foreach (var (prefix, seen) in awaited)
                {
                    if (line.StartsWith(prefix, StringComparison.Ordinal))
                        seen.Set();
                }
            }
        });
        reader.Start();
        errors = Process.StandardError.ReadToEndAsync();
    }

    public Process Process { get; }

    /// <summary>Every line the worker has written so far.</summary>
    public IEnumerable<string> Lines => lines;

    public string Errors => errors.IsCompleted ? errors.Result : string.Empty;

    /// <summary>Waits for a line starting with <paramref name="prefix"/>; however slow the machine, there is no start-up time to guess.</summary>
    public void WaitFor(string prefix)
    {
        var seen = awaited.GetOrAdd(prefix, _ => new ManualResetEventSlim());
        if (lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal)))
            seen.Set();
        if (seen.Wait(TimeSpan.FromSeconds(60)))
            return;
        Process.Kill();
        Process.WaitForExit();
        Assert.Fail($"the worker never said '{prefix.Trim()}': {errors.Result}");
    }

    public int WaitForExit(int seconds = 30)
    {
        Assert.True(Process.WaitForExit(seconds * 1000), "the worker did not end");
        reader.Join();
        errors.Wait();
        return Process.ExitCode;
    }

    /// <summary>The number of the last line starting with <paramref name="prefix"/>, or 0.</summary>
    public int LastNumberAfter(string prefix)
    {
        var last = 0;
        foreach (var line in lines)
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal))
                last = int.Parse(line.AsSpan(prefix.Length), System.Globalization.CultureInfo.InvariantCulture);
        }

        return last;
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill();
            Process.WaitForExit();
        }

        Process.Dispose();
    }
}
