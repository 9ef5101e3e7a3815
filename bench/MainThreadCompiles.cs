using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// The methods the runtime compiled on one thread while it waited, with when each compile ended and how long it
/// took: the runtime compiles most methods again in the background, but a loop it recompiles in the middle of
/// running it stops the game's thread for as long as the compile takes.
/// </summary>
internal sealed class MainThreadCompiles : EventListener
{
    const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    const long JitKeyword = 0x10;

    static readonly string[] Tiers = ["unknown", "minimal", "optimised", "quick", "tier 1", "tier 1 in a loop", "quick, counting", "tier 1, counting"];

    readonly Dictionary<ulong, DateTime> started = new();
    readonly List<Compile> done = new();
    readonly int thread = gettid();

    /// <summary>The compiles that ended from <paramref name="from"/> up to <paramref name="to"/>, taken off the list, with earlier ones dropped.</summary>
    public List<Compile> Take(DateTime from, DateTime to)
    {
        lock (done)
        {
            var taken = done.FindAll(c => c.Ended >= from && c.Ended < to);
            done.RemoveAll(c => c.Ended < to);
            return taken;
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource)
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.OSThreadId != thread || e.EventName is not { } name || e.PayloadNames is not { } names)
            return;
        if (name.StartsWith("MethodJittingStarted", StringComparison.Ordinal))
        {
            lock (done)
                started[Convert.ToUInt64(e.Payload![names.IndexOf("MethodID")], CultureInfo.InvariantCulture)] = e.TimeStamp.ToUniversalTime();
            return;
        }

        if (!name.StartsWith("MethodLoadVerbose", StringComparison.Ordinal))
            return;
        var payload = e.Payload!;
        var flags = Convert.ToInt32(payload[names.IndexOf("MethodFlags")], CultureInfo.InvariantCulture);
        var method = payload[names.IndexOf("MethodNamespace")] + "." + payload[names.IndexOf("MethodName")];
        lock (done)
        {
            if (started.Remove(Convert.ToUInt64(payload[names.IndexOf("MethodID")], CultureInfo.InvariantCulture), out var at))
                done.Add(new Compile(method, Tiers[(flags >> 7) & 7], e.TimeStamp.ToUniversalTime(), (e.TimeStamp.ToUniversalTime() - at).TotalMilliseconds));
        }
    }

    [DllImport("libc")]
    static extern int gettid();

    /// <summary>One method compiled: its name, the tier it was compiled for, when the compile ended and how long it took.</summary>
    internal readonly record struct Compile(string Method, string Tier, DateTime Ended, double Ms);
}
