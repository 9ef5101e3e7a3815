using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// The mouse of the virtual display, driven through the X server's test extension: its moves and clicks
/// reach the window through the window system, as a person's do.
/// </summary>
public static class XPointer
{
    const string X11 = "libX11.so.6";
    const string XTest = "libXtst.so.6";

    /// <summary>Moves the pointer to a point of the screen (pixels from the top-left corner).</summary>
    public static void MoveTo(int x, int y) => Send(display => XTestFakeMotionEvent(display, -1, x, y, 0));

    /// <summary>Presses and releases the left button in one go, so both reach the window between two of its frames.</summary>
    public static void Click() => Send(display =>
    {
        XTestFakeButtonEvent(display, 1, true, 0);
        XTestFakeButtonEvent(display, 1, false, 0);
    });

    static void Send(Action<IntPtr> events)
    {
        var display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
        if (display == IntPtr.Zero)
            throw new InvalidOperationException("The virtual display could not be opened for the pointer");
        try
        {
            events(display);
            XSync(display, false);
        }
        finally
        {
            XCloseDisplay(display);
        }

        // Give the server a moment to hand the events to the window's connection.
        Thread.Sleep(100);
    }

    [DllImport(X11)]
    static extern IntPtr XOpenDisplay(string? name);

    [DllImport(X11)]
    static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    static extern int XSync(IntPtr display, bool discard);

    [DllImport(XTest)]
    static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport(XTest)]
    static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
}
