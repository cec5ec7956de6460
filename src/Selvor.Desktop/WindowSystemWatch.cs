using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Selvor.Desktop;

/// <summary>
/// Notices when the window system takes the window away (destroyed from outside, not closed by its
/// button). Xlib's own answer to the errors that follow is to end the process at once, before the
/// progress is saved; with our handler in place the errors are noted instead, and the frame loop
/// ends the run as the close button would. Only X11 is watched (the library opens no other window
/// system here); a lost connection to the display itself is not caught: Xlib allows no way back
/// from it.
/// </summary>
internal static unsafe class WindowSystemWatch
{
    // Xlib keeps one handler for the whole process, so what it reports is process-wide too.
    private static volatile bool windowLost;
    private static volatile int lastError;

    /// <summary>True once an X request failed because the window or its drawable no longer exists.</summary>
    public static bool WindowLost => windowLost;

    /// <summary>The X error code seen last (0 for none), for the log.</summary>
    public static int LastError => lastError;

    /// <summary>Puts our handler in place; call after the window is open (window set-up installs handlers of its own).</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { XSetErrorHandler(&OnError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;
    // XErrorEvent: int type; Display* display; XID resourceid; unsigned long serial; unsigned char error_code.
    private static readonly int ErrorCodeOffset = 8 + 3 * IntPtr.Size;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        byte code = Marshal.ReadByte(errorEvent, ErrorCodeOffset);
        lastError = code;
        if (code is BadWindow or BadDrawable) windowLost = true;
        return 0;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
}
