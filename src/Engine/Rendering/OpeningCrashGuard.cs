using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// While the window opens, turns a crash of the opening thread into the no-display message and exit
/// code 1. A display that dies in the instant the GL driver first talks to it crashes inside the driver
/// (Mesa's GLX reads the lost connection), after every check has passed; nothing can be cleaned up
/// there, but the player still gets the reason instead of a segmentation fault. A fault on any other
/// thread meanwhile goes back to the runtime's own handling. Linux on x64 only.
/// </summary>
internal static unsafe partial class OpeningCrashGuard
{
    const int SigBus = 7;
    const int SigSegv = 11;
    const int SaSigInfo = 4;
    const int StandardError = 2;
    const int FailureExitCode = 1;

    static readonly int[] Signals = [SigSegv, SigBus];
    static readonly SigAction[] previous = new SigAction[Signals.Length];
    static byte* message;
    static nint messageLength;
    static int openingThread;

    static bool Applies => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64;

    /// <summary>Runs <paramref name="open"/> with the guard on; <paramref name="noDisplay"/> is what a crash prints.</summary>
    public static void Run(Action open, string noDisplay)
    {
        if (!Applies)
        {
            open();
            return;
        }

        Arm(noDisplay);
        try
        {
            open();
        }
        finally
        {
            Disarm();
        }
    }

    static void Arm(string noDisplay)
    {
        // The handler may touch nothing that allocates: the message waits, encoded, in native memory.
        if (message == null)
        {
            var bytes = Encoding.UTF8.GetBytes(noDisplay + Environment.NewLine);
            message = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(message, bytes.Length));
            messageLength = bytes.Length;
        }

        openingThread = gettid();
        var action = new SigAction { handler = (delegate* unmanaged[Cdecl]<int, void*, void*, void>)&OnCrash, flags = SaSigInfo };
        for (var i = 0; i < Signals.Length; i++)
        {
            fixed (SigAction* old = &previous[i])
                sigaction(Signals[i], &action, old);
        }
    }

    static void Disarm()
    {
        for (var i = 0; i < Signals.Length; i++)
        {
            fixed (SigAction* old = &previous[i])
                sigaction(Signals[i], old, null);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnCrash(int signal, void* info, void* context)
    {
        if (gettid() == openingThread)
        {
            write(StandardError, message, messageLength);
            _exit(FailureExitCode);
        }

        // Not the opening: give the signal back to whoever had it; the faulting instruction runs again and meets that handler.
        Disarm();
    }

    /// <summary>The C library's struct sigaction on Linux x64.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct SigAction
    {
        public delegate* unmanaged[Cdecl]<int, void*, void*, void> handler;
        public fixed ulong mask[16];
        public int flags;
        public void* restorer;
    }

    [LibraryImport("libc")]
    private static partial int sigaction(int signal, SigAction* action, SigAction* old);

    [LibraryImport("libc")]
    private static partial int gettid();

    [LibraryImport("libc")]
    private static partial nint write(int fd, byte* buffer, nint count);

    [LibraryImport("libc")]
    private static partial void _exit(int status);
}
