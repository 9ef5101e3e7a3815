using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whether a window can be opened before asking raylib for one: where the window system refuses,
/// raylib goes on to set up GL without it and the process crashes.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>
    /// True where the X display <paramref name="name"/> (null: the one DISPLAY names) answers and offers
    /// GL (GLX), and wherever this check does not apply (not Linux). A Wayland session needs its X server
    /// too: the window system that raylib carries speaks only X on Linux.
    /// </summary>
    public static bool CanOpen(string? name = null)
    {
        if (!OperatingSystem.IsLinux())
            return true;
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
                return false;
            try
            {
                return glXQueryExtension(display, out _, out _) != 0;
            }
            finally
            {
                XCloseDisplay(display);
            }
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

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
