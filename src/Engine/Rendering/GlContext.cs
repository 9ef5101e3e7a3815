using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Moves the window's GL context between threads. A context is current on one thread at a time, and
/// a window kept open for the next host may be used from another thread (test runners do that).
/// </summary>
internal static partial class GlContext
{
    const string Gl = "libGL.so.1";

    static IntPtr display;
    static ulong drawable;
    static IntPtr context;

    /// <summary>Notes the context current on this thread (call right after the window opens).</summary>
    public static void Capture()
    {
        try
        {
            display = glXGetCurrentDisplay();
            drawable = glXGetCurrentDrawable();
            context = glXGetCurrentContext();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            context = IntPtr.Zero;
        }
    }

    /// <summary>Lets go of the context on this thread so another thread can take it.</summary>
    public static void Release()
    {
        if (context != IntPtr.Zero && glXGetCurrentContext() == context)
            glXMakeCurrent(display, 0, IntPtr.Zero);
    }

    /// <summary>Makes the window's context current on this thread.</summary>
    public static void Acquire()
    {
        if (context != IntPtr.Zero && glXGetCurrentContext() != context)
            glXMakeCurrent(display, drawable, context);
    }

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial ulong glXGetCurrentDrawable();

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentContext();

    [LibraryImport(Gl)]
    private static partial int glXMakeCurrent(IntPtr dpy, ulong drawable, IntPtr ctx);
}
