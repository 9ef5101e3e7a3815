using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Opens raylib's window, stopping the process with the no-display message where the window system
/// fails meanwhile (its display went away after the check, or it refused the window). Past such a
/// failure raylib sets up GL without a context and crashes, so this is the last moment to stop cleanly;
/// a display lost in the middle of the opening ends the process through X's own exit, with the same message.
/// </summary>
internal static unsafe partial class WindowStart
{
    const string Failed = "GLFW: Failed to initialize";
    const int FailureExitCode = 1;

    static string message = string.Empty;

    /// <summary>Opens the window; where the window system fails, prints <paramref name="noDisplay"/> and exits with 1.</summary>
    public static void Open(int width, int height, string title, string noDisplay)
    {
        message = noDisplay;
        var previous = OperatingSystem.IsLinux() ? SetXIOErrorHandler(&OnDisplayLost) : null;
        Raylib.SetTraceLogCallback(&OnLog);
        try
        {
            OpeningCrashGuard.Run(() => Raylib.InitWindow(width, height, title), noDisplay);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            if (OperatingSystem.IsLinux())
                SetXIOErrorHandler(previous);
        }
    }

    // X exits the process as soon as this returns.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnDisplayLost(IntPtr display)
    {
        Console.Out.Flush();
        Console.Error.WriteLine(message);
        return 0;
    }

    static delegate* unmanaged[Cdecl]<IntPtr, int> SetXIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler)
    {
        try
        {
            return XSetIOErrorHandler(handler);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // Raylib only calls this for lines at or above its log level; they go where raylib's own go.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnLog(int level, sbyte* format, sbyte* args)
    {
        var text = Format(format, args);
        Console.Out.WriteLine(Prefix(level) + text);
        if (!text.StartsWith(Failed, StringComparison.Ordinal))
            return;
        Console.Out.Flush();
        Console.Error.WriteLine(message);
        Environment.Exit(FailureExitCode);
    }

    static string Prefix(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "INFO: ",
    };

    static string Format(sbyte* format, sbyte* args)
    {
        const int Size = 512;
        var buffer = stackalloc byte[Size];
        try
        {
            var length = vsnprintf(buffer, Size, format, args);
            if (length >= 0)
                return Encoding.UTF8.GetString(buffer, Math.Min(length, Size - 1));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's formatter the line keeps its placeholders.
        }

        return Marshal.PtrToStringUTF8((IntPtr)format) ?? string.Empty;
    }

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged[Cdecl]<IntPtr, int> XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    [LibraryImport("libc")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
