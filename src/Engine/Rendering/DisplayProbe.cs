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
        using var held = Hold(name);
        return held.Answers;
    }

    /// <summary>
    /// The check of <see cref="CanOpen"/>, keeping the connection open until the result is disposed. A
    /// server with no other client (a fresh Xvfb) resets itself when its last client leaves, refusing
    /// connections meanwhile; held across the window's opening, the check's connection keeps that from
    /// happening just as the window system connects.
    /// </summary>
    public static Held Hold(string? name = null)
    {
        if (!OperatingSystem.IsLinux())
            return new Held(true, IntPtr.Zero);
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
                return new Held(false, IntPtr.Zero);
            var held = new Held(glXQueryExtension(display, out _, out _) != 0, display);
            if (!held.Answers)
                held.Dispose();
            return held;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Held(false, IntPtr.Zero);
        }
    }

    /// <summary>A display check's answer and, while it is not disposed, its connection.</summary>
    public struct Held(bool answers, IntPtr display) : IDisposable
    {
        IntPtr display = display;

        public readonly bool Answers => answers;

        public void Dispose()
        {
            if (display == IntPtr.Zero)
                return;
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
