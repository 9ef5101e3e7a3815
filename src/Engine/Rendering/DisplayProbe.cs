using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whether a window can be opened before asking raylib for one: where the window system refuses,
/// raylib goes on to set up GL without it and the process crashes.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>
    /// True where the X display <paramref name="name"/> (null: the one DISPLAY names) answers, and
    /// wherever this check does not apply (not Linux, or a Wayland session, which the window system
    /// may use instead of X).
    /// </summary>
    public static bool CanOpen(string? name = null)
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (name == null && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return true;
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
                return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
