using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Counts the mouse presses and releases the window system reports between two frames, so a click that
/// goes down and up inside one frame (a quick click, a touchpad's tap) still reaches the game. raylib keeps
/// only each button's state at the end of its event poll, which loses such a click; the GLFW inside it is
/// linked in without exports, so the latch finds GLFW's callback setter in the library's symbol table and
/// puts itself in front of raylib's own callback, which it then calls.
/// </summary>
internal static unsafe class MouseButtonLatch
{
    const int Buttons = 3;
    const int Press = 1;
    const int Release = 0;

    static readonly int[] Presses = new int[Buttons];
    static readonly int[] Releases = new int[Buttons];
    static delegate* unmanaged<IntPtr, int, int, int, void> next;

    /// <summary>True once the latch sits on the open window; until then the back end reads raylib's button states.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the latch on the window just opened; where that cannot be done, says so once and leaves raylib as it is.</summary>
    public static void Install()
    {
        Array.Clear(Presses);
        Array.Clear(Releases);
        var setter = FindSetter();
        if (setter == IntPtr.Zero)
        {
            Debug.LogWarning("Mouse clicks are read once a frame: the window's button callback could not be found, so a click within one frame may be missed");
            return;
        }

        var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)setter;
        next = set((IntPtr)Raylib.GetWindowHandle(), &OnButton);
        Installed = true;
    }

    /// <summary>The window is closed: its callbacks went with it.</summary>
    public static void Remove()
    {
        Installed = false;
        next = null;
    }

    /// <summary>
    /// Queues the presses and releases since the last call. The input takes one change per button a frame,
    /// so a press and a release that came together read as a press this frame and a release the next.
    /// </summary>
    public static void Drain(InputState input)
    {
        for (var b = 0; b < Buttons; b++)
        {
            if (Presses[b] > 0)
                input.PressMouse(b);
            if (Releases[b] > 0)
                input.ReleaseMouse(b);
            Presses[b] = Releases[b] = 0;
        }
    }

    [UnmanagedCallersOnly]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button is >= 0 and < Buttons)
        {
            if (action == Press)
                Presses[button]++;
            else if (action == Release)
                Releases[button]++;
        }

        if (next != null)
            next(window, button, action, mods);
    }

    static IntPtr FindSetter()
    {
        if (!OperatingSystem.IsLinux())
            return IntPtr.Zero;
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (!Where(NativeLibrary.GetExport(library, "InitWindow"), out var file, out var loadedAt))
                return IntPtr.Zero;
            var offset = ElfSymbols.Find(file, "glfwSetMouseButtonCallback");
            return offset == 0 ? IntPtr.Zero : loadedAt + (nint)offset;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException or ArgumentOutOfRangeException or OverflowException)
        {
            Debug.LogWarning("The window's button callback could not be looked up: " + e.Message);
            return IntPtr.Zero;
        }
    }

    // dladdr lives in libc from glibc 2.34 on, in libdl before.
    static bool Where(IntPtr address, out string file, out IntPtr loadedAt)
    {
        file = string.Empty;
        loadedAt = IntPtr.Zero;
        DlInfo info;
        int found;
        try
        {
            found = LibC.dladdr(address, out info);
        }
        catch (EntryPointNotFoundException)
        {
            found = LibDl.dladdr(address, out info);
        }

        if (found == 0 || info.fileName == IntPtr.Zero)
            return false;
        file = Marshal.PtrToStringUTF8(info.fileName) ?? string.Empty;
        loadedAt = info.baseAddress;
        return file.Length > 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr fileName;
        public IntPtr baseAddress;
        public IntPtr symbolName;
        public IntPtr symbolAddress;
    }

    static class LibC
    {
        [DllImport("libc.so.6")]
        public static extern int dladdr(IntPtr address, out DlInfo info);
    }

    static class LibDl
    {
        [DllImport("libdl.so.2")]
        public static extern int dladdr(IntPtr address, out DlInfo info);
    }
}
