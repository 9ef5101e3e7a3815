using System.Text.RegularExpressions;

namespace Engine;

/// <summary>Severity of a log line.</summary>
public enum LogType
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogEntry(LogType Type, string Message, Exception? Exception, EngineObject? Context);

/// <summary>
/// The engine log. Lines keep their rich-text colour tags (screens may show them);
/// the console copy has them stripped and starts with the time of day. Safe to call from any thread.
/// </summary>
public static partial class Debug
{
    static readonly object Gate = new();
    static readonly List<LogCapture> Captures = new();

    /// <summary>When false nothing is written to the console (captures still see every line).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? LogMessageReceived;

    public static void Log(object? message, EngineObject? context = null) => Write(LogType.Info, message, null, context);

    public static void LogWarning(object? message, EngineObject? context = null) => Write(LogType.Warning, message, null, context);

    public static void LogError(object? message, EngineObject? context = null) => Write(LogType.Error, message, null, context);

    public static void LogException(Exception exception, EngineObject? context = null) =>
        Write(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception, context);

    public static void LogFormat(string format, params object?[] args) => Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    /// <summary>Starts recording every line until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate) Captures.Add(capture);
        return capture;
    }

    internal static void Release(LogCapture capture)
    {
        lock (Gate) Captures.Remove(capture);
    }

    /// <summary>Removes rich-text tags such as &lt;color=red&gt; and &lt;b&gt;.</summary>
    public static string StripTags(string text) => text.IndexOf('<') < 0 ? text : TagPattern().Replace(text, string.Empty);

    static void Write(LogType type, object? message, Exception? exception, EngineObject? context)
    {
        var text = message?.ToString() ?? "Null";
        var entry = new LogEntry(type, text, exception, context);
        lock (Gate)
        {
            foreach (var capture in Captures)
                capture.Add(entry);
            if (ConsoleEnabled)
                WriteConsole(entry);
        }

        try
        {
            LogMessageReceived?.Invoke(entry);
        }
        catch (Exception)
        {
            // A log listener must never break the caller that logged.
        }
    }

    static void WriteConsole(in LogEntry entry)
    {
        var prefix = entry.Type switch
        {
            LogType.Warning => "[warn] ",
            LogType.Error => "[error] ",
            LogType.Exception => "[exception] ",
            _ => "[info] ",
        };
        var line = DateTime.Now.ToString("HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture) + prefix + StripTags(entry.Message);
        if (entry.Exception != null)
            line += Environment.NewLine + entry.Exception;
        if (entry.Type == LogType.Info)
            Console.Out.WriteLine(line);
        else
            Console.Error.WriteLine(line);
    }

    [GeneratedRegex("</?(color|b|i|size|material|quad)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();
}

/// <summary>Records log lines while alive; tests read it.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = new();

    internal LogCapture()
    {
    }

    /// <summary>A snapshot of every line recorded so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries) return entries.ToArray();
        }
    }

    public IEnumerable<string> Messages(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Message);

    public bool Contains(LogType type, string text) => Entries.Any(e => e.Type == type && e.Message.Contains(text, StringComparison.Ordinal));

    public int Count(LogType type) => Entries.Count(e => e.Type == type);

    public void Clear()
    {
        lock (entries) entries.Clear();
    }

    internal void Add(in LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public void Dispose() => Debug.Release(this);
}
